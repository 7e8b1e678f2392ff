using System.Numerics;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// The sun's shadow: the solid shapes are drawn once more per frame, as depth only, from the light's side into a
/// square texture that the lit shader compares against (a few taps for a soft edge). The light's box is fitted
/// around the shapes that cast, so the texture's detail goes where the scene is.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;

    private readonly uint _fbo;
    private readonly uint _depth;
    private readonly Shader _shader;
    private Material _material;

    public ShadowMap()
    {
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        _fbo = Rlgl.LoadFramebuffer();
        if (_depth != 0 && _fbo != 0)
        {
            Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Ready = Rlgl.FramebufferComplete(_fbo);
        }
        _shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        Ready &= _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the GPU refused the depth target: the scene is then drawn without shadows.</summary>
    public bool Ready { get; }

    public Material Material => _material;

    /// <summary>The depth texture as a raylib texture, for a material slot.</summary>
    public Texture2D Texture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>World to the light's clip space, of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>World size of one texel and the depth range of the light's box, of the last <see cref="Begin"/>.</summary>
    public Vector2 Scale { get; private set; }

    /// <summary>
    /// Starts drawing casters into the map: the light looks along <paramref name="direction"/> at the sphere
    /// (<paramref name="centre"/>, <paramref name="radius"/>) holding them. Every DrawMesh until <see cref="End"/> goes into the map.
    /// </summary>
    public void Begin(Vector3 direction, Vector3 centre, float radius)
    {
        var d = Vector3.Normalize(direction);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        radius = MathF.Max(radius, 0.5f);
        // Snap the centre to whole texels across the light so still shadows do not shimmer as the box follows.
        var view = Matrix4x4.CreateLookAt(centre - d * (radius + 1f), centre, up);
        float texel = 2f * radius / Size;
        var c = Vector3.Transform(centre, view);
        var snap = new Vector3(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        view *= Matrix4x4.CreateTranslation(snap);
        var proj = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.01f, 2f * radius + 2f);
        LightViewProjection = view * proj;
        Scale = new Vector2(texel, 2f * radius + 2f - 0.01f);

        var target = new RenderTexture2D { Id = _fbo, Texture = Texture, Depth = Texture };
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        _material.Shader = new Shader();
        Raylib.UnloadShader(_shader);
    }
}
