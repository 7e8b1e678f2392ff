using System.Numerics;
using BistroBloom.Engine;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// Everything that draws one frame of a host into the current raylib target: the 3D scene, the world labels and
/// the UI, in that order. Needs an open window (a GL context); call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly SceneWalk _walk = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FrameCompositor? _compositor;

    /// <param name="multisampled">The window has 4x multisampling; without it the scene's edges are smoothed by a pass of our own.</param>
    /// <param name="fonts">The fonts, if made before the window (the renderer owns them from here).</param>
    public FrameRenderer(bool multisampled = false, FontCache? fonts = null)
    {
        _fonts = fonts ?? new FontCache();
        _scene = new SceneRenderer(_walk);
        if (!multisampled)
        {
            _compositor = new FrameCompositor();
            if (!_compositor.Ready)
            {
                _compositor.Dispose();
                _compositor = null;
            }
        }
        _ui = new UiRenderer(_fonts);
    }

    /// <summary>Makes the host's UI measure text with the fonts that draw it.</summary>
    public void Attach(GameHost host) => _ui.Attach(host);

    /// <summary>Meshes the scene drew in the last frame (shadow pass included) and their triangles.</summary>
    public int SceneDraws => _scene.DrawCalls;
    public int SceneTriangles => _scene.Triangles;

    /// <summary>The 3D scene's renderer (tests compare its ways of drawing).</summary>
    internal SceneRenderer Scene => _scene;

    /// <summary>
    /// Readies the GL for the first frame while the game is still booting: every pass of a frame is drawn once, with a
    /// stand-in box, a label and a letter, into the targets a frame of that size uses, so that the shaders for their
    /// states are built now; then the prefetched font atlases are loaded. It stops between steps once
    /// <paramref name="enough"/> says so (the boot is done: what is left is done by the first frame as before).
    /// Nothing is shown (the buffers are not swapped) and the first frame draws over all of it.
    /// </summary>
    public void WarmUp(Vector2 screen, Func<bool> enough)
    {
        var compositor = _compositor is not null && _compositor.Suits(screen) ? _compositor : null;
        if (enough()) return;
        _scene.WarmUp(screen, compositor?.SceneTarget(screen));
        if (enough()) return;
        if (compositor is not null)
        {
            compositor.Present();
            if (enough()) return;
        }
        _ui.WarmUp(1f, static () => { }, static () => { });
        Rlgl.DrawRenderBatchActive();
        while (!enough() && _fonts.LoadNextPrefetched()) { }
    }

    public void Draw(GameHost host, Vector2 screen)
    {
        if (_fonts.BeginFrame()) _ui.FontsRebuilt();
        _walk.Collect(host);
        _ui.PrepareWorldLabels(_walk);
        if (_compositor is not null && _compositor.Suits(screen))
        {
            _scene.Draw(screen, _compositor.SceneTarget(screen));
            _compositor.Present();
        }
        else _scene.Draw(screen);
        _ui.DrawWorldLabels(_walk, screen);
        // Coverage blending, as the warm-up drew the UI: the same GL state, whose shaders are then ready.
        Draw2D.BeginCoverageBlend();
        _ui.Draw(host, screen);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _compositor?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
    }
}
