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

    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit, _locTwoSided, _locLightVP, _locShadow, _locShadowScale;
    private ShadowMap _shadow = new(ShadowSizeFor(DefaultScreenHeight));
    private const float DefaultScreenHeight = 960f;
    private readonly SceneWalk _walk;
    private readonly ShapeBatcher _batcher = new();
    private readonly List<GpuMesh>[] _moving;
    private readonly Dictionary<(UnitMesh, int), GpuMesh> _units = new();
    private readonly MeshBuffer _scratch = new();
    private readonly List<(float depth, int index)> _transparent = new();
    private readonly Comparison<(float depth, int index)> _farFirst = (a, b) => b.depth.CompareTo(a.depth);
    private int _shadowVersion = -1;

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
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // The shadow map rides in the material's second texture slot ("texture1" in the shader).
        if (_shadow.Ready) _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.Texture;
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
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.Texture;
        _shadowVersion = -1;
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
        var bg = cam?.backgroundColor ?? new EngineColor(120, 180, 220);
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

        bool shadows = DrawShadowMap();
        if (target is RenderTexture2D into) Raylib.BeginTextureMode(into);
        Raylib.ClearBackground(Convert(bg));

        Raylib.BeginMode3D(new Camera3D(viewPos, viewPos + cam.transform.forward, cam.transform.up, 45f, CameraProjection.Perspective));
        // Our own matrices replace raylib's camera: rlgl wants them transposed (column-major).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A right-handed view and projection have a negative determinant (the projection flips z). A mirrored
        // camera (a negative scale somewhere) turns every triangle around: cull the other side then.
        bool mirrored = (view * proj).GetDeterminant() > 0;

        SetLight(_walk.Light, viewPos);
        Raylib.SetShaderValue(_shader, _locShadow, shadows ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        if (shadows)
        {
            // Clip space (-1..1) to the texture's coordinates and depth (0..1).
            var toTexture = _shadow.LightViewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
            Raylib.SetShaderValueMatrix(_shader, _locLightVP, Matrix4x4.Transpose(toTexture));
            Raylib.SetShaderValue(_shader, _locShadowScale, _shadow.Scale, ShaderUniformDataType.Vec2);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;

        // The still shapes' depth first, colour second: the lit pass then shades each pixel of the room once, not once
        // per shape drawn over it. Both passes place the vertices with the same arithmetic (invariant positions), so
        // the depths match. The moving shapes (people, dishes: small on the screen, little drawn over each other) are
        // left out of it: there they would cost more vertex work on the frame's own thread than they save.
        Rlgl.ColorMask(false, false, false, false);
        for (int k = 0; k < KindCount; k++)
        {
            SetBatchState((BatchKind)k, mirrored);
            DrawChunks((BatchKind)k, _shadow.Material);
        }
        Rlgl.ColorMask(true, true, true, true);
        // Opaque shapes replace what is under them: blending would only cost a read of every pixel they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();

        SetBatchState(BatchKind.Solid, mirrored);
        DrawMoving(BatchKind.Solid, _material);
        DrawChunks(BatchKind.Solid, _material);
        for (int k = 0; k < KindCount; k++)
        {
            var kind = (BatchKind)k;
            if (kind == BatchKind.Solid) continue;
            SetBatchState(kind, mirrored);
            DrawChunks(kind, _material);
            DrawMoving(kind, _material);
        }
        DrawBackdrop(bg);
        Rlgl.EnableColorBlend();
        DrawSeeThrough(viewPos, mirrored, scale);

        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        if (target is not null) Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws a small box through every pass a frame makes (the sun's depth, still and per frame, the depth-only pass,
    /// each kind of lit shape, the backdrop and a see-through shape), into the same targets, so that the GL builds its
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
        var bg = new EngineColor(120, 180, 220);
        Raylib.ClearBackground(Convert(bg));
        Raylib.BeginMode3D(new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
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
        for (int k = 0; k < KindCount; k++)
        {
            SetBatchState((BatchKind)k, false);
            box.Draw(_material);
        }
        DrawBackdrop(bg);
        Rlgl.DisableDepthMask();
        SetBatchState(BatchKind.Solid, false);
        box.Draw(_material, Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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

    private void DrawChunks(BatchKind kind, Material material)
    {
        var chunks = _batcher.Chunks;
        for (int i = 0; i < chunks.Count; i++)
            if (chunks[i].Kind == kind && chunks[i].Gpu is GpuMesh mesh) Count(mesh).Draw(material);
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
    private static void DrawBackdrop(EngineColor bg)
    {
        var c = Convert(bg);
        var top = Raylib.ColorBrightness(c, 0.08f);
        var bottom = Raylib.ColorBrightness(c, -0.06f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Clip space straight: the whole screen at depth 1, where the depth buffer was cleared to.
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
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    private static void DrawBackground(EngineColor bg, Vector2 screen)
    {
        var c = Convert(bg);
        Raylib.ClearBackground(c);
        // A faint vertical gradient gives the flat backdrop a little depth.
        var top = Raylib.ColorBrightness(c, 0.08f);
        var bottom = Raylib.ColorBrightness(c, -0.06f);
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, top, bottom);
    }

    private static Vector3 LightDirection(DirectionalLight? light)
    {
        Vector3 dir = light is not null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        return dir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(dir);
    }

    /// <summary>
    /// The sun's depth. The still solid shapes' chunks are drawn into their own depth only when they changed (or the
    /// sun moved), with the light's box fitted around everything that casts; every frame that depth is copied and the
    /// moving solid shapes are drawn on top. False when there is nothing to cast or no map.
    /// </summary>
    private bool DrawShadowMap()
    {
        if (!_shadow.Ready) return false;
        var direction = LightDirection(_walk.Light);
        if (_batcher.SolidVersion != _shadowVersion || _shadow.LightMoved(direction) || !_shadow.Fitted)
        {
            if (!FitShadow(direction)) return false;
            _shadowVersion = _batcher.SolidVersion;
            _shadow.BeginStill();
            DrawChunks(BatchKind.Solid, _shadow.Material);
            _shadow.End();
        }
        if (!_shadow.Fitted) return false;
        _shadow.BeginFrame();
        DrawMoving(BatchKind.Solid, _shadow.Material);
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
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D();
        _material.Shader = new Shader();
        Raylib.UnloadShader(_shader);
    }
}
