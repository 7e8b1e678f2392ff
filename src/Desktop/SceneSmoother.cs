using System.Numerics;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// Smooth edges without multisampling: the 3D scene is drawn into a texture of the screen's size, then copied to the
/// screen through the edge-smoothing shader (<see cref="Shaders.SmoothFragment"/>). On a CPU renderer that costs a
/// fraction of what 4x multisampling does. The UI is drawn on the screen afterwards, untouched.
/// </summary>
internal sealed class SceneSmoother : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locTexel;
    private RenderTexture2D _target;
    private int _width, _height;

    public SceneSmoother()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.SmoothFragment);
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>False when the shader did not compile: the scene is then drawn straight to the screen.</summary>
    public bool Ready { get; }

    /// <summary>Starts drawing the scene into the texture (made again when the screen changed size).</summary>
    public void Begin(Vector2 screen)
    {
        int w = Math.Max(1, (int)screen.X), h = Math.Max(1, (int)screen.Y);
        if (w != _width || h != _height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = w;
            _height = h;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the scene and puts it on the screen, smoothed.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        // The shader writes opaque pixels: the copy replaces what is under it.
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom row first: a negative height flips the copy upright.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.UnloadShader(_shader);
    }
}
