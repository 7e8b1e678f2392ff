using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using Raylib_cs;
using EngineColor = BistroBloom.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace BistroBloom.Desktop;

/// <summary>
/// Draws the 3D scene: every visible <see cref="ShapeRenderer"/> of the live hierarchy, lit by the first
/// <see cref="DirectionalLight"/>, seen through the main camera with exactly its view and projection matrices (so
/// what is drawn matches the camera's own screen/world conversions). Opaque shapes first, then see-through ones
/// back to front. World labels go on top.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary _meshes = new();
    private readonly Shader _shader;
    private Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit, _locTwoSided;
    private readonly SceneWalk _walk;
    private readonly List<(float depth, int index)> _transparent = new();
    private readonly Comparison<(float depth, int index)> _farFirst = (a, b) => b.depth.CompareTo(a.depth);

    public SceneRenderer(SceneWalk walk)
    {
        _walk = walk;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locTwoSided = Raylib.GetShaderLocation(_shader, "twoSided");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Clears to the camera's background and draws the shapes. Call between BeginDrawing and the UI.</summary>
    public void Draw(Vector2 screen)
    {
        var cam = _walk.Camera;
        var bg = cam?.backgroundColor ?? new EngineColor(120, 180, 220);
        DrawBackground(bg, screen);
        if (cam is null || screen.X < 1 || screen.Y < 1) return;

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var viewPos = cam.transform.position;

        Raylib.BeginMode3D(new Camera3D(viewPos, viewPos + cam.transform.forward, cam.transform.up, 45f, CameraProjection.Perspective));
        // Our own matrices replace raylib's camera: rlgl wants them transposed (column-major).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A right-handed view and projection have a negative determinant (the projection flips z). A mirrored
        // camera (a negative scale somewhere) turns every triangle around: cull the other side then.
        bool mirrored = (view * proj).GetDeterminant() > 0;

        SetLight(_walk.Light, viewPos);

        _transparent.Clear();
        var shapes = _walk.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.color.A == 0) continue;
            if (s.color.A < 255)
            {
                var centre = Vector3.Transform(s.offset, s.transform.localToWorldMatrix);
                _transparent.Add((Vector3.DistanceSquared(centre, viewPos), i));
                continue;
            }
            DrawShape(s, mirrored);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, index) in _transparent) DrawShape(shapes[index], mirrored);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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

    private void SetLight(DirectionalLight? light, Vector3 viewPos)
    {
        Vector3 dir = light is not null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        var lc = light is not null ? ToVec(light.color) * MathF.Max(0f, light.intensity) : new Vector3(1f, 0.96f, 0.9f);
        var amb = light is not null ? ToVec(light.ambientColor) : new Vector3(0.44f, 0.46f, 0.55f);
        Raylib.SetShaderValue(_shader, _locLightDir, Vector3.Normalize(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    private void DrawShape(ShapeRenderer s, bool mirrored)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert(s.color);
        Raylib.SetShaderValue(_shader, _locUnlit, s.emissive ? 1f : 0f, ShaderUniformDataType.Float);
        var world = s.transform.localToWorldMatrix;
        var size = s.size;
        bool flat = s.shape is ShapeKind.Plane or ShapeKind.Quad;
        Raylib.SetShaderValue(_shader, _locTwoSided, flat ? 1f : 0f, ShaderUniformDataType.Float);
        if (flat) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? 0 : 1);
        }
        var place = Matrix4x4.CreateTranslation(s.offset) * world;
        switch (s.shape)
        {
            case ShapeKind.Quad:
                Draw(_meshes[ShapeKind.Plane], Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * place);
                break;
            case ShapeKind.Plane:
                Draw(_meshes[ShapeKind.Plane], Matrix4x4.CreateScale(size.X, 1f, size.Z) * place);
                break;
            case ShapeKind.Torus:
                Draw(_meshes[ShapeKind.Torus], Matrix4x4.CreateScale(size.X, size.Y / 0.3f, size.Z) * place);
                break;
            case ShapeKind.Capsule:
                DrawCapsule(size, place);
                break;
            default:
                Draw(_meshes[s.shape], Matrix4x4.CreateScale(size) * place);
                break;
        }
    }

    private void DrawCapsule(Vector3 size, Matrix4x4 place)
    {
        // Caps stay round whatever the height: the body takes what the two caps leave.
        float capHeight = MathF.Min(MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f, MathF.Abs(size.Y) * 0.5f);
        float body = MathF.Abs(size.Y) - 2f * capHeight;
        if (body > 1e-4f) Draw(_meshes[ShapeKind.Cylinder], Matrix4x4.CreateScale(size.X, body, size.Z) * place);
        var cap = Matrix4x4.CreateScale(size.X, capHeight * 2f, size.Z);
        Draw(_meshes.Hemisphere, cap * Matrix4x4.CreateTranslation(0, body * 0.5f, 0) * place);
        Draw(_meshes.Hemisphere, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -body * 0.5f, 0) * place);
    }

    private void Draw(Mesh mesh, Matrix4x4 model) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));

    private static Vector3 ToVec(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static RlColor Convert(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _material.Shader = new Shader();
        Raylib.UnloadShader(_shader);
    }
}
