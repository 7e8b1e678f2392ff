using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.UI;
using Raylib_cs;
using EngineColor = BistroBloom.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Image = BistroBloom.Engine.UI.Image;
using Text = BistroBloom.Engine.UI.Text;

namespace BistroBloom.Desktop;

/// <summary>
/// Draws the 2D layer on top of the scene: first the world labels, then the UI model's draw list in its order —
/// images as procedural sprites (filled ones cut to their fill), texts with our fonts (outline and shadow when
/// flagged), each cut to its clip rectangle and turned about its centre when rotated.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly RlColor s_labelOutline = new(40, 32, 48, 255);

    private readonly FontCache _fonts;
    private readonly List<UiDrawItem> _items = new();
    private GameHost? _host;
    private bool _scissorOn;
    private UiRect _scissor;

    public UiRenderer(FontCache fonts) => _fonts = fonts;

    /// <summary>Makes the UI model measure text with our fonts, so wrapping and alignment match what is drawn.</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        if (host.UI.TextMeasurer is not FontMeasurer { Fonts: var fonts } || fonts != _fonts) MeasureWith(host, _fonts);
    }

    /// <summary>Makes the host measure text with <paramref name="fonts"/> before a renderer exists (see <see cref="FontCache.CanMeasureWithoutWindow"/>).</summary>
    public static void MeasureWith(GameHost host, FontCache fonts) => host.UI.TextMeasurer = new FontMeasurer(fonts);

    /// <summary>The fonts were rebuilt with new letters: a new measurer makes every label lay itself out again.</summary>
    public void FontsRebuilt()
    {
        if (_host is not null) MeasureWith(_host, _fonts);
    }

    /// <summary>
    /// Draws again the label textures whose label changed (text, size, colour or outline) and drops those of labels
    /// gone. Call before <see cref="DrawWorldLabels"/>, outside any other texture being drawn into.
    /// </summary>
    public void PrepareWorldLabels(SceneWalk walk)
    {
        _labelFrame++;
        var labels = walk.Labels;
        for (int i = 0; i < labels.Count; i++) LabelTexture(labels[i]);
        DropUnusedLabels();
    }

    /// <summary>
    /// The world labels: each is drawn once (outline and letters) into a texture of its own (see
    /// <see cref="PrepareWorldLabels"/>), and the texture is put where the label's point lands on the screen; its fading
    /// (the colour's alpha) is applied then.
    /// </summary>
    /// <param name="scale">Target pixels per screen pixel (1 when drawing on the screen).</param>
    public void DrawWorldLabels(SceneWalk walk, Vector2 screen, float scale = 1f)
    {
        var cam = walk.Camera;
        if (cam is null) return;
        var labels = walk.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var p = cam.WorldToScreenPoint(l.transform.TransformPoint(l.offset));
            if (p.Z <= cam.nearClipPlane || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || l.color.A == 0) continue;
            if (!_labelImages.TryGetValue(l, out var texture) || texture.Target.Id == 0) continue;
            var at = new Vector2(MathF.Round(p.X - texture.TextWidth * 0.5f), MathF.Round(p.Y - texture.Size * 0.6f)) - new Vector2(texture.Margin);
            // The texture holds colour already multiplied by coverage: the label's alpha scales all four channels.
            byte a = l.color.A;
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(texture.Target.Texture, new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(at.X * scale, at.Y * scale, texture.Width * scale, texture.Height * scale), Vector2.Zero, 0f, new RlColor(a, a, a, a));
            Raylib.EndBlendMode();
        }
    }

    /// <summary>A world label drawn into a texture, and what it was drawn from.</summary>
    private sealed class LabelImage
    {
        public RenderTexture2D Target;
        public string Text = "";
        public float Size;
        public RlColor Color;
        public bool Outline;
        public float TextWidth;
        public int Margin, Width, Height;
        public long UsedFrame;
    }

    private readonly Dictionary<WorldLabel, LabelImage> _labelImages = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldLabel> _unusedLabels = new();
    private long _labelFrame;

    private LabelImage LabelTexture(WorldLabel l)
    {
        float size = Math.Clamp(l.fontSize, 4f, 256f);
        var colour = Convert(l.color with { A = 255 });
        if (!_labelImages.TryGetValue(l, out var image))
        {
            image = new LabelImage();
            _labelImages.Add(l, image);
        }
        image.UsedFrame = _labelFrame;
        if (image.Target.Id != 0 && image.Text == l.text && image.Size == size && image.Outline == l.outline
            && image.Color.R == colour.R && image.Color.G == colour.G && image.Color.B == colour.B) return image;

        float outline = MathF.Max(1f, size / 14f);
        image.Text = l.text;
        image.Size = size;
        image.Color = colour;
        image.Outline = l.outline;
        image.TextWidth = _fonts.Measure(l.text, size, true);
        image.Margin = (int)MathF.Ceiling(outline) + 2;
        int width = (int)MathF.Ceiling(image.TextWidth) + 2 * image.Margin;
        int height = (int)MathF.Ceiling(_fonts.LineHeight(size) * 1.2f) + 2 * image.Margin;
        if (image.Target.Id == 0 || width != image.Width || height != image.Height)
        {
            if (image.Target.Id != 0) Raylib.UnloadRenderTexture(image.Target);
            image.Target = Raylib.LoadRenderTexture(width, height);
            image.Width = width;
            image.Height = height;
        }
        Raylib.BeginTextureMode(image.Target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Draw2D.BeginCoverageBlend();
        var at = new Vector2(image.Margin);
        if (l.outline) DrawOutline(l.text, at, size, s_labelOutline, true, outline);
        _fonts.DrawLine(l.text, at, size, 1f, colour, true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return image;
    }

    private void DropUnusedLabels()
    {
        if (_labelImages.Count == 0) return;
        _unusedLabels.Clear();
        foreach (var (label, image) in _labelImages)
            if (_labelFrame - image.UsedFrame > 120) _unusedLabels.Add(label);
        for (int i = 0; i < _unusedLabels.Count; i++)
        {
            if (_labelImages.Remove(_unusedLabels[i], out var image) && image.Target.Id != 0) Raylib.UnloadRenderTexture(image.Target);
        }
        _unusedLabels.Clear();
    }

    /// <summary>
    /// A world label's texture and the UI's shapes and letters, each drawn once as a frame draws them (see
    /// <see cref="FrameRenderer.WarmUp"/>): <paramref name="into"/> starts the UI's target and <paramref name="done"/> ends it.
    /// </summary>
    public void WarmUp(float scale, Action into, Action done)
    {
        var white = new RlColor(255, 255, 255, 255);
        var label = Raylib.LoadRenderTexture(32, 32);
        Raylib.BeginTextureMode(label);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Draw2D.BeginCoverageBlend();
        _fonts.DrawSampleGlyph(new Vector2(2f), 16f, white);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        into();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(label.Texture, new Rectangle(0, 0, 32, -32), new Rectangle(0, 0, 32 * scale, 32 * scale), Vector2.Zero, 0f, white);
        Raylib.EndBlendMode();
        Draw2D.BeginCoverageBlend();
        Rlgl.DisableBackfaceCulling();
        Draw2D.Rect(0f, 0f, 8f * scale, 8f * scale, white);
        _fonts.DrawSampleGlyph(new Vector2(4f), 16f * scale, white);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        done();
        Raylib.UnloadRenderTexture(label);
    }

    /// <summary>
    /// Draws the UI. <paramref name="scale"/> is how many target pixels one screen pixel covers (1 when drawing on the
    /// screen, more for a texture larger than the screen).
    /// </summary>
    public void Draw(GameHost host, Vector2 screen, float scale = 1f)
    {
        host.UI.CollectDrawList(_items);
        if (_items.Count == 0) return;
        _scale = scale;
        // Our shapes are not wound consistently; the UI has no back sides anyway.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        var screenRect = new UiRect(0, 0, screen.X, screen.Y);
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (!SetClip(item.Clipped ? item.ClipRect.Intersect(screenRect) : screenRect, item.Clipped)) continue;
                bool turned = item.Rotation != 0f;
                if (turned)
                {
                    var c = item.Rect.Center;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(c.X, c.Y, 0);
                    Rlgl.Rotatef(item.Rotation, 0, 0, 1);
                    Rlgl.Translatef(-c.X, -c.Y, 0);
                }
                if (item.Image is Image image) DrawImage(image, item, turned, screenRect);
                else if (item.Text is Text text && item.TextLayout is TextLayout layout) DrawText(text, layout, item, turned);
                if (turned)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.PopMatrix();
                }
            }
        }
        finally
        {
            ClearClip();
            _items.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            Rlgl.EnableBackfaceCulling();
            _scale = 1f;
        }
    }

    // Target pixels per screen pixel while the UI is drawn.
    private float _scale = 1f;

    /// <summary>A text position on the target's pixel grid, so that letters are drawn crisp.</summary>
    private Vector2 Snap(Vector2 at) => new(MathF.Round(at.X * _scale) / _scale, MathF.Round(at.Y * _scale) / _scale);

    private void DrawImage(Image image, in UiDrawItem item, bool turned, UiRect screenRect)
    {
        var r = item.Rect;
        var sprite = image.sprite;
        var tint = item.Color;
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, sprite, r, tint);
            return;
        }
        bool partial = image.type == ImageType.Filled && (item.FillRect.Width < r.Width - 0.01f || item.FillRect.Height < r.Height - 0.01f);
        if (sprite is null)
        {
            var f = item.FillRect;
            Draw2D.Rect(f.X, f.Y, f.Width, f.Height, Convert(tint));
            return;
        }
        if (partial && !turned)
        {
            // Paint the whole sprite but let only the filled part through.
            var keep = item.FillRect.Intersect(_scissorOn ? _scissor : screenRect);
            if (keep.IsEmpty) return;
            bool wasOn = _scissorOn;
            var was = _scissor;
            SetClip(keep, true);
            Paint(sprite, tint, r);
            SetClip(wasOn ? was : screenRect, wasOn);
            return;
        }
        Paint(sprite, tint, partial ? item.FillRect : r);
    }

    private static void Paint(Sprite sprite, EngineColor tint, UiRect r) =>
        SpritePainter.Paint(sprite.Shape, Convert(UiColors.Multiply(sprite.Color, tint)), Convert(UiColors.Multiply(sprite.Accent, tint)), r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// A radial fill: the filled pie of the image in its main colour. Round sprites show a sector of their disc,
    /// everything else the pie cut out of its rectangle.
    /// </summary>
    private static void DrawRadial(Image image, Sprite? sprite, UiRect r, EngineColor tint)
    {
        float fill = image.EffectiveFill;
        if (fill <= 0f) return;
        var colour = Convert(sprite is null ? tint : UiColors.Multiply(sprite.Color, tint));
        // Origin 0 bottom, 1 right, 2 top, 3 left; screen angles grow clockwise from +x (y points down).
        float start = (image.fillOrigin & 3) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        float sweep = MathF.Tau * fill * (image.fillClockwise ? 1f : -1f);
        float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
        var c = r.Center;
        if (sprite is not null && IsRound(sprite.Shape))
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            Draw2D.EllipseSector(c, rad, rad, a0, a1, colour);
            return;
        }
        if (fill >= 1f)
        {
            Draw2D.Rect(r.X, r.Y, r.Width, r.Height, colour);
            return;
        }
        // The pie through the rectangle: rays from the centre, cut where they leave it.
        int steps = Math.Max(2, (int)(64 * fill));
        Span<Vector2> pts = stackalloc Vector2[steps + 2];
        pts[0] = c;
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X), MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y));
            pts[i + 1] = c + d * t;
        }
        Draw2D.Fill(c, pts, colour);
    }

    private static bool IsRound(SpriteShape s) => s is SpriteShape.Circle or SpriteShape.Coin or SpriteShape.Donut or SpriteShape.Plate or SpriteShape.Slice or SpriteShape.Pastry;

    private void DrawText(Text text, TextLayout layout, in UiDrawItem item, bool turned)
    {
        var r = item.Rect;
        var scale = item.Scale;
        float size = layout.FontSize * scale.Y;
        if (size < 1f) return;
        var colour = Convert(item.Color);
        float alpha = item.Color.A / 255f;
        // Wider than tall (a canvas scaled unevenly): squeeze the glyphs so lines keep their laid-out width.
        float squeeze = scale.X / scale.Y;
        bool squeezed = MathF.Abs(squeeze - 1f) > 0.01f;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var at = new Vector2(r.X + line.X * scale.X, r.Y + line.Y * scale.Y + (layout.LineHeight * scale.Y - _fonts.LineHeight(size)) * 0.5f);
            if (!turned && !squeezed) at = Snap(at);
            if (squeezed)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Translatef(at.X, at.Y, 0);
                Rlgl.Scalef(squeeze, 1f, 1f);
                Rlgl.Translatef(-at.X, -at.Y, 0);
            }
            if (text.shadow)
            {
                var offset = text.effectDistance * scale;
                _fonts.DrawLine(line.Text, at + offset, size, _scale, Draw2D.WithAlpha(Convert(text.shadowColor), alpha), text.bold);
            }
            if (text.outline)
            {
                float width = MathF.Max(0.75f, MathF.Max(MathF.Abs(text.effectDistance.X), MathF.Abs(text.effectDistance.Y)) * scale.Y);
                DrawOutline(line.Text, at, size, Draw2D.WithAlpha(Convert(text.outlineColor), alpha), text.bold, width);
            }
            _fonts.DrawLine(line.Text, at, size, _scale, colour, text.bold);
            if (squeezed)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
    }

    private void DrawOutline(ReadOnlySpan<char> text, Vector2 at, float size, RlColor color, bool bold, float width)
    {
        if (color.A == 0) return;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            _fonts.DrawLine(text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, size, _scale, color, bold);
        }
    }

    /// <summary>Cuts drawing to <paramref name="clip"/> (screen pixels); false when nothing of it is left to draw in.</summary>
    private bool SetClip(UiRect clip, bool on)
    {
        if (!on)
        {
            ClearClip();
            return true;
        }
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int w = (int)MathF.Ceiling(clip.XMax) - x, h = (int)MathF.Ceiling(clip.YMax) - y;
        if (w <= 0 || h <= 0) return false;
        var snapped = new UiRect(x, y, w, h);
        if (_scissorOn && snapped == _scissor) return true;
        // The scissor is in target pixels: the scale of the drawing does not reach it.
        int k = (int)MathF.Round(_scale);
        Raylib.BeginScissorMode(x * k, y * k, w * k, h * k);
        _scissorOn = true;
        _scissor = snapped;
        return true;
    }

    private void ClearClip()
    {
        if (!_scissorOn) return;
        Raylib.EndScissorMode();
        _scissorOn = false;
    }

    private static RlColor Convert(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var image in _labelImages.Values)
            if (image.Target.Id != 0) Raylib.UnloadRenderTexture(image.Target);
        _labelImages.Clear();
    }

    /// <summary>The UI model's text measuring, answered by our fonts.</summary>
    private sealed class FontMeasurer : ITextMeasurer
    {
        public FontMeasurer(FontCache fonts) => Fonts = fonts;
        public FontCache Fonts { get; }
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Fonts.Measure(text, fontSize, bold);
        public float LineHeight(float fontSize) => Fonts.LineHeight(fontSize);
    }
}
