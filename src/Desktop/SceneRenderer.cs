using System.Numerics;
using BistroBloom.Engine.Rendering;
using Raylib_cs;
using EngineColor = BistroBloom.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace BistroBloom.Desktop;

/// <summary>
/// Draws the 3D scene: every visible <see cref="ShapeRenderer"/> of the live hierarchy, lit by the first
/// <see cref="DirectionalLight"/> (with soft shadows from the solid shapes), seen through the main camera with
/// exactly its view and projection matrices, so that what is drawn matches the camera's own screen/world
/// conversions. Opaque shapes go through the <see cref="ShapeBatcher"/> (a few merged meshes: the still shapes'
/// chunks, built once, and one mesh of the moving ones per frame), then see-through ones back to front, one by one.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Shader _shader;
    private Material _material;
    // How much of the sun a shadow takes away: ambient light still reaches in, so shadows stay soft.
    private const float ShadowStrength = 0.6f;
    private static readonly int KindCount = Enum.GetValues<BatchKind>().Length;

    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit, _locTwoSided, _locLightVP, _locShadow, _locShadowScale, _locRoomImage;
    private ShadowMap _shadow = new(ShadowSizeFor(DefaultScreenHeight));
    private const float DefaultScreenHeight = 960f;
    /// <summary>The sky drawn where no camera gives its own background.</summary>
    private static readonly EngineColor DefaultBackground = new(120, 180, 220);
    private readonly SceneWalk _walk;
    private readonly ShapeBatcher _batcher = new();
    private readonly List<GpuMesh>[] _moving;
    private readonly Dictionary<(UnitMesh, int), GpuMesh> _units = new();
    private readonly MeshBuffer _scratch = new();
    private readonly List<(float depth, int index)> _transparent = new();
    private readonly Comparison<(float depth, int index)> _farFirst = (a, b) => b.depth.CompareTo(a.depth);
    private int _shadowVersion = -1;

    // The room: the chunks drawn into its picture and its casters' shadow map (see UpdateRoom), and the picture.
    private readonly RoomImage? _image;
    private int _roomVersion = -1;
    private int _roomStamp;
    private long _roomFrame;
    private long _frame;
    private (Matrix4x4 ViewProjection, Vector2 Screen, EngineColor Background, LightKey Light, int Room) _imageKey;
    private bool _imageValid;
    private Matrix4x4 _lastViewProjection;
    private Vector2 _lastScreen;
    private LightKey _light;

    /// <summary>The sun's direction and colours as the shader got them last.</summary>
    private readonly record struct LightKey(Vector3 Direction, Vector3 Color, Vector3 Ambient);

    /// <summary>Frames between looks for chunks that have become part of the room since its picture was drawn.</summary>
    public const int RoomRefreshFrames = 120;

    /// <summary>Frames a chunk must have lasted as it is to join the room (unless all its shapes are long still).</summary>
    public const int RoomChunkFrames = 300;

    /// <summary>False draws the whole room every frame (to compare both ways of drawing).</summary>
    public bool UseRoomImage { get; set; } = true;

    /// <summary>How many times the room's picture was drawn, and whether the last frame was drawn over it.</summary>
    public int RoomImagesDrawn { get; private set; }
    public bool DrewOverRoomImage { get; private set; }

    public SceneRenderer(SceneWalk walk)
    {
        _walk = walk;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentWith(_shadow.HardwareCompare));
        // raylib hands back its 2D shader when ours does not compile; meshes drawn with that one crash the driver.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile (the reason is printed above)");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locTwoSided = Raylib.GetShaderLocation(_shader, "twoSided");
        _locLightVP = Raylib.GetShaderLocation(_shader, "lightTexture");
        _locShadow = Raylib.GetShaderLocation(_shader, "shadowStrength");
        _locShadowScale = Raylib.GetShaderLocation(_shader, "shadowScale");
        _locRoomImage = Raylib.GetShaderLocation(_shader, "roomImage");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // The shadow map rides in the material's second texture slot ("texture1" in the shader).
        if (_shadow.Ready) SetShadowTextures();
        _image = new RoomImage(_shadow.HardwareCompare);
        if (!_image.Ready)
        {
            _image.Dispose();
            _image = null;
        }
        _moving = new List<GpuMesh>[KindCount];
        for (int i = 0; i < KindCount; i++) _moving[i] = new List<GpuMesh>();
    }

    /// <summary>
    /// Shadow-map texels for a window of <paramref name="screenHeight"/> pixels: the light's box spans the whole
    /// restaurant, about twice the screen's height, so half as many texels as pixels keeps one texel to about two pixels.
    /// </summary>
    public static int ShadowSizeFor(float screenHeight) => screenHeight > 1400f ? 2048 : 1024;

    /// <summary>A window of another size wants a shadow map of another size: made again, with its still casters.</summary>
    private void FitShadowSize(float screenHeight)
    {
        int size = ShadowSizeFor(screenHeight);
        if (size == _shadow.Size) return;
        var map = new ShadowMap(size);
        if (!map.Ready || map.HardwareCompare != _shadow.HardwareCompare)
        {
            map.Dispose();
            return;
        }
        _shadow.Dispose();
        _shadow = map;
        SetShadowTextures();
        _shadowVersion = -1;
    }

    /// <summary>The room's casters' depth and this frame's other casters' ride in the material's second and third texture slots.</summary>
    private void SetShadowTextures()
    {
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.StillTexture;
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = _shadow.FrameTexture;
    }

    /// <summary>Meshes drawn in the last frame, shadow pass included, and their triangles.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>
    /// Clears to the camera's background and draws the shapes: on the screen, or into <paramref name="target"/> (of
    /// the screen's size) when given. Call between BeginDrawing and the UI.
    /// </summary>
    public void Draw(Vector2 screen, RenderTexture2D? target = null)
    {
        DrawCalls = 0;
        Triangles = 0;
        var cam = _walk.Camera;
        var bg = cam?.backgroundColor ?? DefaultBackground;
        if (cam is null || screen.X < 1 || screen.Y < 1)
        {
            if (target is RenderTexture2D t) Raylib.BeginTextureMode(t);
            DrawBackground(bg, screen);
            if (target is not null) Raylib.EndTextureMode();
            return;
        }
        Draw(cam, bg, screen, target);
    }

    private void Draw(Camera cam, EngineColor bg, Vector2 screen, RenderTexture2D? target)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var viewPos = cam.transform.position;
        var scale = new PixelScale(view * proj, proj, screen.Y);
        _batcher.Update(_walk.Shapes, scale);
        Upload();
        FitShadowSize(screen.Y);

        _frame++;
        var viewProjection = view * proj;
        var direction = LightDirection(_walk.Light);
        UpdateRoom(direction);
        bool shadows = DrawShadowMap(direction);
        // A right-handed view and projection have a negative determinant (the projection flips z). A mirrored
        // camera (a negative scale somewhere) turns every triangle around: cull the other side then.
        bool mirrored = viewProjection.GetDeterminant() > 0;
        var camera3D = new Camera3D(viewPos, viewPos + cam.transform.forward, cam.transform.up, 45f, CameraProjection.Perspective);
        SetLight(_walk.Light, viewPos);
        SetShadowUniforms(shadows);

        // The room's picture is kept while the camera, the window, the light and the room's chunks stay as they are;
        // it is drawn again once the camera has kept still for a frame.
        var key = (viewProjection, screen, bg, _light, _roomStamp);
        if (_imageValid && key != _imageKey) _imageValid = false;
        bool cameraStill = viewProjection == _lastViewProjection && screen == _lastScreen;
        _lastViewProjection = viewProjection;
        _lastScreen = screen;
        if (!_imageValid && cameraStill && UseRoomImage && _image?.Target((int)screen.X, (int)screen.Y) is RenderTexture2D picture)
        {
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(Convert(bg));
            BeginScene(camera3D, view, proj);
            Raylib.SetShaderValue(_shader, _locRoomImage, 1f, ShaderUniformDataType.Float);
            DrawOpaque(Chunks.Room, mirrored, moving: false);
            Raylib.SetShaderValue(_shader, _locRoomImage, 0f, ShaderUniformDataType.Float);
            DrawBackdrop(bg);
            Rlgl.EnableColorBlend();
            EndScene();
            Raylib.EndTextureMode();
            _imageValid = true;
            _imageKey = key;
            RoomImagesDrawn++;
        }
        DrewOverRoomImage = _imageValid && UseRoomImage;

        if (target is RenderTexture2D into) Raylib.BeginTextureMode(into);
        Raylib.ClearBackground(Convert(bg));
        BeginScene(camera3D, view, proj);
        if (DrewOverRoomImage)
        {
            // From the window's pixels and depth (0..1) to clip space, to the world, to the shadow map.
            var toClip = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-1f, -1f, -1f);
            Matrix4x4.Invert(viewProjection, out var toWorld);
            ClipSpace();
            _image!.Draw(shadows ? _shadow.FrameTexture : null, toClip * toWorld * ShadowTexture(), 3f / ShadowMapDepthTexels);
            SceneMatrices();
            DrawOpaque(Chunks.Outside, mirrored, moving: true);
        }
        else
        {
            DrawOpaque(Chunks.All, mirrored, moving: true);
            DrawBackdrop(bg);
        }
        Rlgl.EnableColorBlend();
        DrawSeeThrough(viewPos, mirrored, scale);
        EndScene();
        if (target is not null) Raylib.EndTextureMode();
    }

    /// <summary>Depth steps of the shadow map across its box: the overlay's bias is a few of them.</summary>
    private float ShadowMapDepthTexels => MathF.Max(1f, _shadow.Scale.Y / MathF.Max(_shadow.Scale.X, 1e-5f));

    /// <summary>Which chunks a pass draws: all, those in the room's picture, or the others.</summary>
    private enum Chunks { All, Room, Outside }

    private void BeginScene(Camera3D camera3D, in Matrix4x4 view, in Matrix4x4 proj)
    {
        Raylib.BeginMode3D(camera3D);
        _sceneView = view;
        _sceneProjection = proj;
        SceneMatrices();
    }

    private Matrix4x4 _sceneView = Matrix4x4.Identity, _sceneProjection = Matrix4x4.Identity;

    /// <summary>Our own matrices replace raylib's camera: rlgl wants them transposed (column-major).</summary>
    private void SceneMatrices()
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_sceneProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_sceneView));
    }

    /// <summary>
    /// Until <see cref="SceneMatrices"/>, vertices are given in clip space (the whole screen is -1..1). rlgl's matrix
    /// stack is shared by its two modes, so the matrices are set outright rather than pushed and popped.
    /// </summary>
    private static void ClipSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private static void EndScene()
    {
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>World to the shadow map's texture coordinates and depth (0..1).</summary>
    private Matrix4x4 ShadowTexture() => _shadow.LightViewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    private void SetShadowUniforms(bool shadows)
    {
        Raylib.SetShaderValue(_shader, _locShadow, shadows ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locRoomImage, 0f, ShaderUniformDataType.Float);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_shader, _locLightVP, Matrix4x4.Transpose(ShadowTexture()));
            Raylib.SetShaderValue(_shader, _locShadowScale, _shadow.Scale, ShaderUniformDataType.Vec2);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
    }

    /// <summary>
    /// The opaque shapes: the chunks' depth first, colour second, so that the lit pass shades each pixel of the room
    /// once, not once per shape drawn over it. Both passes place the vertices with the same arithmetic (invariant
    /// positions), so the depths match. The moving shapes (people, dishes: small on the screen, little drawn over
    /// each other) are left out of the depth pass: there they would cost more vertex work on the frame's own thread
    /// than they save. Blending is off (opaque shapes replace what is under them); the caller turns it on again.
    /// </summary>
    private void DrawOpaque(Chunks which, bool mirrored, bool moving)
    {
        Rlgl.ColorMask(false, false, false, false);
        for (int k = 0; k < KindCount; k++)
        {
            SetBatchState((BatchKind)k, mirrored);
            DrawChunks((BatchKind)k, _shadow.Material, which);
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        SetBatchState(BatchKind.Solid, mirrored);
        if (moving) DrawMoving(BatchKind.Solid, _material);
        DrawChunks(BatchKind.Solid, _material, which);
        for (int k = 0; k < KindCount; k++)
        {
            var kind = (BatchKind)k;
            if (kind == BatchKind.Solid) continue;
            SetBatchState(kind, mirrored);
            DrawChunks(kind, _material, which);
            if (moving) DrawMoving(kind, _material);
        }
    }

    /// <summary>
    /// Draws a small box through every pass a frame makes (the sun's depth, still and per frame, the depth-only pass,
    /// each kind of lit shape, the backdrop, a see-through shape and the room's picture), into the same targets, so that the GL builds its
    /// shaders for those states now (a software GL compiles them at their first draw) and the first real frame finds
    /// them ready. Nothing of it stays: the first real frame clears every target and fits the sun's box again.
    /// </summary>
    public void WarmUp(Vector2 screen, RenderTexture2D? target)
    {
        FitShadowSize(screen.Y);
        var box = Unit(UnitMesh.Box, 0);
        var eye = new Vector3(0f, 2f, -4f);
        bool shadows = _shadow.Ready;
        if (shadows)
        {
            _shadow.Fit(LightDirection(null), Vector3.Zero, 1f);
            _shadow.BeginStill();
            box.Draw(_shadow.Material);
            _shadow.End();
            _shadow.BeginFrame();
            box.Draw(_shadow.Material);
            _shadow.End();
            _shadowVersion = -1;
        }
        if (target is RenderTexture2D into) Raylib.BeginTextureMode(into);
        var bg = DefaultBackground;
        Raylib.ClearBackground(Convert(bg));
        BeginScene(new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective), Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 4f, screen.X / MathF.Max(1f, screen.Y), 0.1f, 100f));
        SetLight(null, eye);
        Raylib.SetShaderValue(_shader, _locShadow, shadows ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        if (shadows) Raylib.SetShaderValueMatrix(_shader, _locLightVP, Matrix4x4.Transpose(_shadow.LightViewProjection));
        Rlgl.ColorMask(false, false, false, false);
        for (int k = 0; k < KindCount; k++)
        {
            SetBatchState((BatchKind)k, false);
            box.Draw(_shadow.Material);
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int k = 0; k < KindCount; k++)
        {
            SetBatchState((BatchKind)k, false);
            box.Draw(_material);
        }
        DrawBackdrop(bg);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        SetBatchState(BatchKind.Solid, false);
        box.Draw(_material, Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        Rlgl.EnableDepthMask();
        if (_image?.Target((int)screen.X, (int)screen.Y) is not null)
        {
            ClipSpace();
            _image.Draw(shadows ? _shadow.FrameTexture : null, Matrix4x4.Identity, 0f);
            SceneMatrices();
        }
        EndScene();
        if (target is not null) Raylib.EndTextureMode();
    }

    /// <summary>New chunks go to the GPU; this frame's moving shapes refill their meshes.</summary>
    private void Upload()
    {
        var chunks = _batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
            if (chunks[i].Gpu is null) chunks[i].Gpu = GpuMesh.Static(chunks[i].Mesh);
        for (int k = 0; k < KindCount; k++)
        {
            var kind = (BatchKind)k;
            var meshes = _moving[k];
            int used = _batcher.MovingCount(kind);
            for (int i = 0; i < used; i++)
            {
                var buffer = _batcher.Moving(kind, i);
                if (i == meshes.Count || meshes[i].VertexCapacity < buffer.VertexCount || meshes[i].IndexCapacity < buffer.IndexCount)
                {
                    // Room for more than today's crowd, so that the mesh is rarely made again.
                    var grown = GpuMesh.Dynamic(Math.Min(MeshBuffer.MaxVertices, buffer.VertexCount * 3 / 2 + 1024), buffer.IndexCount * 3 / 2 + 3072);
                    if (i == meshes.Count) meshes.Add(grown);
                    else
                    {
                        meshes[i].Dispose();
                        meshes[i] = grown;
                    }
                }
                meshes[i].Refill(buffer);
            }
        }
    }

    private void SetBatchState(BatchKind kind, bool mirrored)
    {
        Raylib.SetShaderValue(_shader, _locUnlit, kind == BatchKind.Glow ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locTwoSided, kind == BatchKind.Flat ? 1f : 0f, ShaderUniformDataType.Float);
        if (kind == BatchKind.Solid)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? 0 : 1);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    private void DrawMoving(BatchKind kind, Material material)
    {
        int used = _batcher.MovingCount(kind);
        var meshes = _moving[(int)kind];
        for (int i = 0; i < used; i++) Count(meshes[i]).Draw(material);
    }

    private void DrawChunks(BatchKind kind, Material material, Chunks which = Chunks.All)
    {
        var chunks = _batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Kind != kind || c.Gpu is not GpuMesh mesh) continue;
            if (which != Chunks.All && c.InRoom != (which == Chunks.Room)) continue;
            Count(mesh).Draw(material);
        }
    }

    private GpuMesh Count(GpuMesh mesh)
    {
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        return mesh;
    }

    /// <summary>See-through shapes, farthest first, each drawn on its own without writing depth.</summary>
    private void DrawSeeThrough(Vector3 viewPos, bool mirrored, in PixelScale scale)
    {
        var indices = _batcher.SeeThrough;
        if (indices.Count == 0) return;
        var shapes = _walk.Shapes;
        _transparent.Clear();
        for (int i = 0; i < indices.Count; i++)
        {
            var s = shapes[indices[i]];
            var centre = Vector3.Transform(s.offset, s.transform.localToWorldMatrix);
            _transparent.Add((Vector3.DistanceSquared(centre, viewPos), indices[i]));
        }
        _transparent.Sort(_farFirst);
        Rlgl.DisableDepthMask();
        Span<ShapePart> parts = stackalloc ShapePart[3];
        for (int i = 0; i < _transparent.Count; i++)
        {
            var s = shapes[_transparent[i].index];
            var kind = ShapeBatcher.KindOf(s.shape, s.emissive);
            SetBatchState(kind, mirrored);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert(s.color);
            var draw = ShapeDraw.Of(s);
            int n = ShapeParts.Split(draw, scale.At(draw.Place.Translation), parts);
            for (int p = 0; p < n; p++) Count(Unit(parts[p].Mesh, parts[p].Level)).Draw(_material, parts[p].Model);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Rlgl.EnableDepthMask();
    }

    /// <summary>A unit mesh on the GPU, white, for shapes drawn on their own.</summary>
    private GpuMesh Unit(UnitMesh mesh, int level)
    {
        if (_units.TryGetValue((mesh, level), out var gpu)) return gpu;
        _scratch.Clear();
        _scratch.Add(UnitMeshes.Get(mesh, level), Matrix4x4.Identity, MeshBuffer.Pack(EngineColor.White));
        gpu = GpuMesh.Static(_scratch);
        _units.Add((mesh, level), gpu);
        return gpu;
    }

    /// <summary>
    /// The background's faint gradient, drawn after the solid shapes on the far plane: only the pixels no shape
    /// covered are filled (on a CPU renderer a full-screen fill first would cost as much as a pass of its own).
    /// </summary>
    private void DrawBackdrop(EngineColor bg)
    {
        var (top, bottom) = BackdropGradient(Convert(bg));
        ClipSpace();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The whole screen at depth 1, where the depth buffer was cleared to.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SceneMatrices();
    }

    private static void DrawBackground(EngineColor bg, Vector2 screen)
    {
        var c = Convert(bg);
        Raylib.ClearBackground(c);
        var (top, bottom) = BackdropGradient(c);
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, top, bottom);
    }

    /// <summary>A faint vertical gradient that gives the flat backdrop a little depth: its top and bottom colours.</summary>
    private static (RlColor Top, RlColor Bottom) BackdropGradient(RlColor c) =>
        (Raylib.ColorBrightness(c, 0.08f), Raylib.ColorBrightness(c, -0.06f));

    private static Vector3 LightDirection(DirectionalLight? light)
    {
        Vector3 dir = light is not null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        return dir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(dir);
    }

    /// <summary>
    /// Decides which chunks make the room: those likely to stay (see <see cref="InRoom"/>) when the room was last taken stock of. It
    /// is taken again when one of them goes, when the sun moves, and every <see cref="RoomRefreshFrames"/> frames if
    /// chunks have become veterans since; each time its picture and its casters' shadow are drawn again.
    /// </summary>
    private void UpdateRoom(Vector3 direction)
    {
        var chunks = _batcher.Chunks;
        bool stale = _batcher.RoomVersion != _roomVersion || (_shadow.Ready && _shadow.LightMoved(direction));
        if (!stale && _frame - _roomFrame >= RoomRefreshFrames)
        {
            for (int i = 0; i < chunks.Count && !stale; i++) stale = InRoom(chunks[i]) && !chunks[i].InRoom;
            if (!stale) _roomFrame = _frame;
        }
        if (!stale) return;
        for (int i = 0; i < chunks.Count; i++) chunks[i].InRoom = InRoom(chunks[i]);
        _roomVersion = _batcher.RoomVersion;
        _roomFrame = _frame;
        _roomStamp++;
    }

    /// <summary>A chunk of shapes still for long, or one that has lasted a while as it is: likely to stay so.</summary>
    private bool InRoom(ShapeBatcher.Chunk c) => c.Veteran || _batcher.Frame - c.BuiltFrame >= RoomChunkFrames;

    /// <summary>
    /// The sun's depth: the room's solid chunks are drawn into their own map when the room changed (with the light's
    /// box fitted around everything that casts); the other solid shapes, moving or not, into the frame's map each
    /// frame. False when there is nothing to cast or no map.
    /// </summary>
    private bool DrawShadowMap(Vector3 direction)
    {
        if (!_shadow.Ready) return false;
        if (_roomStamp != _shadowVersion || !_shadow.Fitted)
        {
            if (!FitShadow(direction)) return false;
            _shadowVersion = _roomStamp;
            _shadow.BeginStill();
            DrawChunks(BatchKind.Solid, _shadow.Material, Chunks.Room);
            _shadow.End();
        }
        if (!_shadow.Fitted) return false;
        _shadow.BeginFrame();
        DrawMoving(BatchKind.Solid, _shadow.Material);
        DrawChunks(BatchKind.Solid, _shadow.Material, Chunks.Outside);
        _shadow.End();
        return true;
    }

    /// <summary>Fits the light's box around every solid shape, still or moving; false when there is none.</summary>
    private bool FitShadow(Vector3 direction)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var chunks = _batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            if (chunks[i].Kind != BatchKind.Solid) continue;
            min = Vector3.Min(min, chunks[i].Mesh.Min);
            max = Vector3.Max(max, chunks[i].Mesh.Max);
        }
        for (int i = 0; i < _batcher.MovingCount(BatchKind.Solid); i++)
        {
            var b = _batcher.Moving(BatchKind.Solid, i);
            if (b.VertexCount == 0) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (!(min.X <= max.X) || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return false;
        // A margin, so that people walking at the edge of the room keep their shadow until the next fit.
        _shadow.Fit(direction, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f + 1f);
        return true;
    }

    private void SetLight(DirectionalLight? light, Vector3 viewPos)
    {
        Vector3 dir = LightDirection(light);
        var lc = light is not null ? ToVec(light.color) * MathF.Max(0f, light.intensity) : new Vector3(1f, 0.96f, 0.9f);
        var amb = light is not null ? ToVec(light.ambientColor) : new Vector3(0.44f, 0.46f, 0.55f);
        _light = new LightKey(dir, lc, amb);
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        // The shader works in linear light with a gamma of 2: the colours go in squared.
        Raylib.SetShaderValue(_shader, _locLightColor, lc * lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, amb * amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    private static Vector3 ToVec(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static RlColor Convert(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        var chunks = _batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++) chunks[i].Gpu?.Dispose();
        foreach (var list in _moving) foreach (var m in list) m.Dispose();
        foreach (var m in _units.Values) m.Dispose();
        _shadow.Dispose();
        _image?.Dispose();
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D();
        _material.Maps[(int)MaterialMapIndex.Normal].Texture = new Texture2D();
        _material.Shader = new Shader();
        Raylib.UnloadShader(_shader);
    }
}
