using System.Numerics;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// Smooth 3D edges without multisampling, for a CPU renderer where 4x multisampling costs more than the rest of the
/// frame: the scene is drawn into a texture of the screen's size and one full-screen pass
/// (<see cref="Shaders.CompositeFragment"/>) puts it on the screen with its edges smoothed. The labels and the UI are
/// then drawn straight over it (their shapes smooth their own edges).
/// </summary>
internal sealed class FrameCompositor : IDisposable
{
    /// <summary>
    /// Windows larger than this are drawn straight to the screen: their pixels are small enough to do without the
    /// smoothing, and at their size the pass would cost more than the frame's budget.
    /// </summary>
    public const int MaxPixels = 800_000;

    private readonly Shader _shader;
    private RenderTexture2D _scene;
    private int _width, _height;

    public FrameCompositor()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.CompositeFragment);
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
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
            _width = w;
            _height = h;
        }
        return _scene;
    }

    /// <summary>Puts the scene on the screen, its edges smoothed.</summary>
    public void Present()
    {
        if (_scene.Id == 0) return;
        Raylib.BeginShaderMode(_shader);
        // The shader writes opaque pixels: the copy replaces what is under it. Render textures are stored bottom row
        // first: a negative height flips the copy upright.
        Raylib.DrawTextureRec(_scene.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    private void Unload()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_shader);
    }
}
