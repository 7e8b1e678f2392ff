using System.Numerics;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// A picture of the room (its colour and its depth, in a target of the window's size) drawn while the camera keeps
/// still, and put back at the start of each frame by one full-screen pass (<see cref="Shaders.RoomFragment"/>) that
/// also lays this frame's casters' shadows over it; only the shapes outside the room are then drawn. On a software GL
/// that pass costs far less than the room's triangles and their shading.
/// </summary>
internal sealed class RoomImage : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locDepth, _locShadow, _locScreenToLight, _locScreenSize, _locBias;
    private RenderTexture2D _target;
    private int _width, _height;

    public RoomImage(bool hardwareShadow)
    {
        _shader = Raylib.LoadShaderFromMemory(null, Shaders.RoomFragmentWith(hardwareShadow));
        Ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _locDepth = Raylib.GetShaderLocation(_shader, "roomDepth");
        _locShadow = Raylib.GetShaderLocation(_shader, "texture2");
        _locScreenToLight = Raylib.GetShaderLocation(_shader, "screenToLight");
        _locScreenSize = Raylib.GetShaderLocation(_shader, "screenSize");
        _locBias = Raylib.GetShaderLocation(_shader, "depthBias");
    }

    /// <summary>False when the shader did not compile or the GL refused the target: the room is then drawn every frame.</summary>
    public bool Ready { get; private set; }

    /// <summary>The target the room is drawn into, made again when the window changed size (null when the GL refused it).</summary>
    public RenderTexture2D? Target(int width, int height)
    {
        if (!Ready) return null;
        if (width != _width || height != _height)
        {
            Unload();
            uint fbo = Rlgl.LoadFramebuffer();
            uint color, depth;
            unsafe { color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            depth = Rlgl.LoadTextureDepth(width, height, false);
            if (fbo == 0 || color == 0 || depth == 0)
            {
                Ready = false;
                return null;
            }
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            };
            _width = width;
            _height = height;
            if (!Rlgl.FramebufferComplete(fbo))
            {
                Unload();
                Ready = false;
                return null;
            }
        }
        return _target;
    }

    /// <summary>
    /// Puts the picture on the current target (of the window's size, its depth cleared), darkened under this frame's
    /// casters' shadows (<paramref name="frameShadow"/>, with <paramref name="screenToLight"/> from the window's
    /// pixels and depth, 0..1, to the map's coordinates and depth). Call inside the frame's 3D mode, with clip-space matrices.
    /// </summary>
    public void Draw(Texture2D? frameShadow, in Matrix4x4 screenToLight, float depthBias)
    {
        if (_target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locDepth, _target.Depth);
        // Without shadows the map is left out and the bias says that no point lies behind anything.
        if (frameShadow is Texture2D map) Raylib.SetShaderValueTexture(_shader, _locShadow, map);
        Raylib.SetShaderValueMatrix(_shader, _locScreenToLight, Matrix4x4.Transpose(screenToLight));
        Raylib.SetShaderValue(_shader, _locScreenSize, new Vector2(_width, _height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locBias, frameShadow is null ? -10f : depthBias, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private void Unload()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Texture.Id);
            Rlgl.UnloadTexture(_target.Depth.Id);
        }
        _target = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_shader);
    }
}
