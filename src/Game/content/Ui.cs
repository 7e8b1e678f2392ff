/*
 * Creates UI objects and sets their layout and graphics in one call, so callers only pass
 * positions, sizes and colours. ScreenCanvas or WorldCanvas makes a root; Rect and Fill then add
 * children whose RectTransform is already placed. Panel, Label and Button build on those two and
 * attach the graphic, returning the component so that the caller can adjust it further. Nothing is
 * cached: each call adds a new object or component, and the only shared state is the read-only
 * palette and sprites.
 */
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Content;

/// <summary>
/// Builds the game's screen UI from code: canvases, panels, labels and buttons in the house style
/// (rounded cream panels, warm accent buttons, dark brown text) at the 540 x 960 reference resolution.
/// Coordinates are reference pixels; y grows downwards.
/// </summary>
internal static class Ui
{
    public static readonly Color Ink = Color.Hex(0x4A3428);
    public static readonly Color Cream = Color.Hex(0xFFF7EA);
    public static readonly Color Accent = Color.Hex(0xF08A4B);
    public static readonly Color Green = Color.Hex(0x5DBB63);
    public static readonly Color Grey = Color.Hex(0xB9B3AA);
    /// <summary>
    /// The fourth value is alpha: 140 of 255 leaves what lies behind about 45% visible.
    /// </summary>
    public static readonly Color Shade = new(30, 20, 15, 140);

    /// <summary>
    /// The white sprites take their colour from the image that shows them, so one shape serves many
    /// tints. Sprites with a colour of their own, such as the coin, need a white image to keep it.
    /// </summary>
    public static readonly Sprite Rounded = new("rounded", SpriteShape.RoundedRect, Color.White);
    public static readonly Sprite Round = new("round", SpriteShape.Circle, Color.White);
    public static readonly Sprite Plain = new("plain", SpriteShape.Rect, Color.White);
    public static readonly Sprite CoinIcon = new("coin", SpriteShape.Coin, Color.Hex(0xF5C542), Color.Hex(0xD99A1E));
    public static readonly Sprite StarIcon = new("star", SpriteShape.Star, Color.Hex(0xF5C542));
    public static readonly Sprite LockIcon = new("lock", SpriteShape.Lock, Color.Hex(0x8D8478));
    public static readonly Sprite GearIcon = new("gear", SpriteShape.Gear, Color.Hex(0x8D8478));
    public static readonly Sprite ArrowIcon = new("arrow", SpriteShape.Arrow, Color.White);
    public static readonly Sprite CheckIcon = new("check", SpriteShape.Check, Color.White);
    public static readonly Sprite CrossIcon = new("cross", SpriteShape.Cross, Color.White);
    public static readonly Sprite PointerIcon = new("pointer", SpriteShape.Pointer, Color.White);
    public static readonly Sprite CrateIcon = new("crate", SpriteShape.Crate, Color.Hex(0xC8A165));
    public static readonly Sprite HeartIcon = new("heart", SpriteShape.Heart, Color.Hex(0xE8637A));

    /// <summary>A screen-space canvas scaled from the reference resolution.</summary>
    public static GameObject ScreenCanvas(Scene scene, string name, int sortingOrder)
    {
        var go = scene.CreateUIObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        // Halfway between matching width and matching height. At 1080 x 1920 both ratios are 2, so
        // the weight only matters on screens of another shape.
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>A world-space canvas floating at a point (e.g. over a station), facing the camera.</summary>
    public static GameObject WorldCanvas(GameObject parent, string name, Vector3 localPosition, Vector2 size, float unitsPerPixel = 0.01f)
    {
        var go = parent.CreateUIChild(name);
        go.transform.localPosition = localPosition;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        // Layout inside the canvas stays in pixels and only the transform shrinks it: at 0.01 a
        // canvas 200 pixels wide spans 2 units of its parent's space.
        go.transform.localScale = new Vector3(unitsPerPixel, unitsPerPixel, unitsPerPixel);
        return go;
    }

    /// <summary>A rectangle placed by its anchor point in the parent (0..1) and a pivot, at an offset, of a size.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var go = parent.CreateUIChild(name);
        var rt = (RectTransform)go.transform;
        // Equal anchors collapse to one point, which makes sizeDelta the actual size whatever the
        // parent measures.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        // The offset runs from the anchor point to the pivot. With both at (1, 1), an offset of
        // (-16, -16) leaves a 16 pixel gap to the parent's edges.
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A rectangle filling its parent, inset by a margin.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f)
    {
        var go = parent.CreateUIChild(name);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        // With stretched anchors sizeDelta is added to the parent's size, so the margin counts
        // twice: an inset of 10 in a 200 x 100 parent gives 180 x 80. The centred pivot splits it
        // evenly.
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return go;
    }

    /// <summary>
    /// Adds the graphic to an existing object instead of creating a child. Pass false for raycast
    /// on decoration, or it catches pointer hits meant for what lies beneath.
    /// </summary>
    public static Image Image(GameObject go, Sprite? sprite, Color color, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// A null colour stands for Cream, since a static readonly value cannot be a default argument.
    /// </summary>
    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color? color = null)
    {
        var go = Rect(parent, name, anchor, pivot, offset, size);
        return Image(go, Rounded, color ?? Cream);
    }

    /// <summary>
    /// The text box covers the whole parent, so the alignment alone decides where the text sits.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Fill(parent, name);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        // Lets clicks on the text reach the graphic behind it, such as a button's image.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Passing an anchor after the colour selects this overload, where the alignment works within
    /// rectSize instead of the whole parent.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 rectSize, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Rect(parent, name, anchor, pivot, offset, rectSize);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, int fontSize = 26)
    {
        var go = Rect(parent, name, anchor, pivot, offset, size);
        var img = Image(go, Rounded, color);
        var button = go.AddComponent<Button>();
        // The button applies its state colours to this image.
        button.targetGraphic = img;
        var label = Label(go, "Caption", caption, fontSize, Color.White, bold: true);
        label.shadow = true;
        return button;
    }
}
