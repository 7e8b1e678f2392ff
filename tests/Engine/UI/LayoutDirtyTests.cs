/*
 * Checks that layout marking loses no change, by comparing text pictures of the UI draw list.
 * Build sets up two overlay canvases and a world canvas with a camera; the theory lets them
 * settle, makes one change, runs one frame and takes a new picture. That picture must differ from
 * the old one and must equal the one taken after all three canvases are marked for a full layout.
 * The first check catches a change that was missed, the second a change that was applied in part.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

/// <summary>
/// Canvases are laid out again only when something they show changed; every kind of change must still reach the
/// next frame's layout (a missed mark would leave the picture and the pointer on the old layout).
/// </summary>
public class LayoutDirtyTests
{
    /// <summary>
    /// Holds the parts that the theory changes one at a time. The fields start as null! and are
    /// filled by Build, so a Rig is of use only after Build returns it.
    /// </summary>
    private sealed class Rig
    {
        public Camera Camera = null!;
        public Canvas Overlay = null!, Front = null!, World = null!;
        public CanvasScaler Scaler = null!;
        public RectTransform Box = null!;
        public Image BoxImage = null!, FrontImage = null!;
        public CanvasGroup Group = null!;
        public Transform Station = null!;
    }

    private static Rig Build(TestHost t)
    {
        var r = new Rig();
        t.LoadScene(s =>
        {
            r.Camera = s.CreateObject("Camera").AddComponent<Camera>();
            r.Camera.transform.position = new Vector3(0, 0, -10);
            r.Overlay = OverlayCanvas(s, "Overlay", sortingOrder: 1);
            r.Scaler = r.Overlay.GetComponent<CanvasScaler>()!;
            r.Group = r.Overlay.gameObject.AddComponent<CanvasGroup>();
            r.Box = Box(s, r.Overlay.transform, "Box", 10, 20, 100, 50);
            r.BoxImage = r.Box.gameObject.AddComponent<Image>();
            // Drawn after the order of 1 above. Lowering it to 0 later swaps the two canvases in
            // the list.
            r.Front = OverlayCanvas(s, "Front", sortingOrder: 2);
            r.FrontImage = ImageBox(s, r.Front.transform, "FrontBox", 300, 300, 40, 40);
            r.Station = s.CreateObject("Station").transform;
            // The canvas hangs under a plain object, so moving that object changes what is seen
            // without touching anything inside the canvas.
            var go = s.CreateUIObject("WorldCanvas", r.Station);
            r.World = go.AddComponent<Canvas>();
            r.World.renderMode = RenderMode.WorldSpace;
            r.World.rectTransform.sizeDelta = new Vector2(100, 100);
            r.World.worldUnitsPerPixel = 0.01f;
            go.AddComponent<Image>();
        });
        return r;
    }

    private static List<UiDrawItem> Draw(TestHost t)
    {
        var items = new List<UiDrawItem>();
        t.Host.UI.CollectDrawList(items);
        return items;
    }

    /// <summary>
    /// Keeps the list order, so a changed sorting order shows, and the alpha, so a fade shows.
    /// Sizes are rounded to one decimal, which hides rounding noise but also any smaller change.
    /// </summary>
    private static string Picture(List<UiDrawItem> items) =>
        string.Join("; ", items.Select(i => $"{i.Graphic.name}@{i.Rect.X:0.#},{i.Rect.Y:0.#},{i.Rect.Width:0.#}x{i.Rect.Height:0.#} a{i.Color.A}"));

    [Theory]
    [InlineData("element moved")]
    [InlineData("element resized")]
    [InlineData("element scaled")]
    [InlineData("element deactivated")]
    [InlineData("graphic disabled")]
    [InlineData("group faded")]
    [InlineData("sorting order")]
    [InlineData("scaler match")]
    [InlineData("world parent moved")]
    [InlineData("camera moved")]
    [InlineData("screen resized")]
    public void A_change_after_quiet_frames_reaches_the_next_layout(string change)
    {
        using var t = new TestHost();
        var r = Build(t);
        t.RunFrames(3);
        string before = Picture(Draw(t));
        t.RunFrames(3);
        Assert.Equal(before, Picture(Draw(t))); // quiet frames change nothing

        // There is no default case: a misspelt name changes nothing, and the inequality check
        // below then fails.
        switch (change)
        {
            case "element moved": r.Box.anchoredPosition = new Vector2(60, 20); break;
            case "element resized": r.Box.sizeDelta = new Vector2(120, 50); break;
            case "element scaled": r.Box.localScale = new Vector3(2, 2, 1); break;
            case "element deactivated": r.Box.gameObject.SetActive(false); break;
            case "graphic disabled": r.BoxImage.enabled = false; break;
            case "group faded": r.Group.alpha = 0.5f; break;
            case "sorting order": r.Front.sortingOrder = 0; break;
            // At the reference's own aspect both matches give the same scale, so the screen is
            // made taller as well: 540 x 1200 over 540 x 960 gives 1.25 by height but 1 by width.
            case "scaler match": r.Scaler.matchWidthOrHeight = 1f; t.Host.Input.ScreenSize = new Vector2(540, 1200); break;
            case "world parent moved": r.Station.position = new Vector3(1, 0, 0); break;
            case "camera moved": r.Camera.transform.position = new Vector3(0, 1, -10); break;
            case "screen resized": t.Host.Input.ScreenSize = new Vector2(1080, 1920); break;
        }
        // A single frame, because the change has to reach the very next layout; more frames could
        // hide a late one.
        t.RunFrames(1);
        string after = Picture(Draw(t));
        Assert.NotEqual(before, after);

        // What a full layout from scratch makes of the same state.
        r.Overlay.MarkLayoutDirty();
        r.Front.MarkLayoutDirty();
        r.World.MarkLayoutDirty();
        Assert.Equal(Picture(Draw(t)), after);
    }
}
