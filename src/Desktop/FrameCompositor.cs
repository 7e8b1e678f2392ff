using System.Numerics;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// Smooth edges without multisampling, for a CPU renderer where 4x multisampling costs more than the rest of the
/// frame: the scene is drawn into a texture of the screen's size, the world labels and the UI into a transparent
/// texture twice the screen's size, and one full-screen pass (<see cref="Shaders.CompositeFragment"/>) puts both on the
/// screen: the scene with its edges smoothed, the UI over it, each pixel of it the average of four. Drawing into two
/// textures also lets the renderer's threads finish the scene while the UI is being drawn.
/// </summary>
internal sealed class FrameCompositor : IDisposable
{
    /// <summary>UI layer pixels per screen pixel, along each axis.</summary>
    public const int UiScale = 2;

    /// <summary>
    /// Windows larger than this are drawn straight to the screen: their pixels are small enough to do without the
    /// smoothing, and at their size the passes would cost more than the frame's budget.
    /// </summary>
    public const int MaxPixels = 800_000;

    private readonly Shader _shader;
    private readonly int _locTexel, _locUi;
    private RenderTexture2D _scene, _ui;
    private int _width, _height;

    public FrameCompositor()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.CompositeFragment);
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
        _locUi = Raylib.GetShaderLocation(_shader, "uiLayer");
    }

    /// <summary>False when the shader did not compile: frames are then drawn straight to the screen.</summary>
    public bool Ready { get; }

    /// <summary>True when a window of this size is put together here.</summary>
    public bool Suits(Vector2 screen) => Ready && screen.X >= 1 && screen.Y >= 1 && screen.X * screen.Y <= MaxPixels;

    /// <summary>The texture the scene is drawn into (made again when the screen changed size).</summary>
    public RenderTexture2D SceneTarget(Vector2 screen)
    {
        int w = (int)screen.X, h = (int)screen.Y;
        if (w != _width || h != _height)
        {
            Unload();
            _scene = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            _ui = Raylib.LoadRenderTexture(w * UiScale, h * UiScale);
            Raylib.SetTextureFilter(_ui.Texture, TextureFilter.Bilinear);
            _width = w;
            _height = h;
        }
        return _scene;
    }

    /// <summary>Starts the UI layer: everything until <see cref="EndUi"/> is drawn into it, in screen pixels times <see cref="UiScale"/>.</summary>
    public void BeginUi()
    {
        Raylib.BeginTextureMode(_ui);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Draw2D.BeginCoverageBlend();
    }

    public void EndUi()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the scene and the UI layer on the screen.</summary>
    public void Present()
    {
        if (_scene.Id == 0) return;
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locUi, _ui.Texture);
        // The shader writes opaque pixels: the copy replaces what is under it. Render textures are stored bottom row
        // first: a negative height flips the copy upright (both textures the same way).
        Raylib.DrawTextureRec(_scene.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    private void Unload()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_ui.Id != 0) Raylib.UnloadRenderTexture(_ui);
        _scene = _ui = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_shader);
    }
}
