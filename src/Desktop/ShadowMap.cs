using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// The sun's shadow: solid shapes drawn as depth only, from the light's side, into two square textures that the lit
/// shader compares against (a few taps for a soft edge): the room's shapes, drawn once, and the rest (moving shapes,
/// and still ones that joined the room later), drawn again each frame into a cleared map of their own; a point is lit
/// by the product of the two. The light's box is fitted around the casters when the room's are drawn, and kept until then.
/// </summary>
internal sealed unsafe partial class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public int Size { get; }

    private readonly Target _still;
    private readonly Target _frame;
    private readonly Shader _shader;
    private Material _material;

    /// <summary>A depth texture with its framebuffer.</summary>
    private readonly struct Target
    {
        public Target(int size)
        {
            Size = size;
            Depth = Rlgl.LoadTextureDepth(size, size, false);
            Fbo = Rlgl.LoadFramebuffer();
            if (Depth == 0 || Fbo == 0) return;
            Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Complete = Rlgl.FramebufferComplete(Fbo);
        }

        public readonly int Size;
        public readonly uint Depth;
        public readonly uint Fbo;
        public readonly bool Complete;

        public Texture2D Texture => new() { Id = Depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

        public void Unload()
        {
            if (Fbo != 0) Rlgl.UnloadFramebuffer(Fbo);
            if (Depth != 0) Rlgl.UnloadTexture(Depth);
        }
    }

    /// <param name="size">Texels along each side: about one texel for every two pixels of the window's height is enough,
    /// as the lookup blends the four texels around a point.</param>
    public ShadowMap(int size)
    {
        Size = size;
        _still = new Target(size);
        _frame = new Target(size);
        _shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        Ready = _still.Complete && _frame.Complete && _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        HardwareCompare = Ready && Gl.MakeShadowCompare(_still.Depth) && Gl.MakeShadowCompare(_frame.Depth);
    }

    /// <summary>True when the sampled depth compares in hardware (the lit shader reads it as a sampler2DShadow).</summary>
    public bool HardwareCompare { get; }

    /// <summary>False when the GPU refused the depth targets: the scene is then drawn without shadows.</summary>
    public bool Ready { get; }

    public Material Material => _material;

    /// <summary>The room's depth and this frame's other casters' depth, as raylib textures for material slots.</summary>
    public Texture2D StillTexture => _still.Texture;
    public Texture2D FrameTexture => _frame.Texture;

    /// <summary>World to the light's clip space, as last fitted.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>World size of one texel and the depth range of the light's box, as last fitted.</summary>
    public Vector2 Scale { get; private set; }

    /// <summary>True once a box has been fitted.</summary>
    public bool Fitted { get; private set; }

    private Vector3 _direction;

    /// <summary>True when the still shapes' depth must be drawn again for a sun now shining along <paramref name="direction"/>.</summary>
    public bool LightMoved(Vector3 direction) => !Fitted || Vector3.DistanceSquared(Vector3.Normalize(direction), _direction) > 1e-8f;

    /// <summary>
    /// Fits the light's box: the light looks along <paramref name="direction"/> at the sphere (<paramref name="centre"/>,
    /// <paramref name="radius"/>) holding the casters.
    /// </summary>
    public void Fit(Vector3 direction, Vector3 centre, float radius)
    {
        var d = Vector3.Normalize(direction);
        _direction = d;
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        radius = MathF.Max(radius, 0.5f);
        var view = Matrix4x4.CreateLookAt(centre - d * (radius + 1f), centre, up);
        var proj = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 0.01f, 2f * radius + 2f);
        LightViewProjection = view * proj;
        _view = view;
        _projection = proj;
        Scale = new Vector2(2f * radius / Size, 2f * radius + 2f - 0.01f);
        Fitted = true;
    }

    private Matrix4x4 _view, _projection;

    /// <summary>Starts drawing the still casters: every DrawMesh until <see cref="End"/> goes into their own depth.</summary>
    public void BeginStill() => Begin(_still.Fbo, clear: true);

    /// <summary>Starts this frame's depth: every DrawMesh until <see cref="End"/> (the casters outside the room) goes into a cleared map.</summary>
    public void BeginFrame() => Begin(_frame.Fbo, clear: true);

    private void Begin(uint fbo, bool clear)
    {
        var target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = Size, Height = Size }, Depth = new Texture2D { Width = Size, Height = Size } };
        Raylib.BeginTextureMode(target);
        if (clear) Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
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
        _still.Unload();
        _frame.Unload();
        _material.Shader = new Shader();
        Raylib.UnloadShader(_shader);
    }
}
