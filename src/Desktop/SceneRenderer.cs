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
/// <see cref="DirectionalLight"/> (with soft shadows from the solid shapes), seen through the main camera with
/// exactly its view and projection matrices, so that what is drawn matches the camera's own screen/world
/// conversions. Opaque shapes first, then see-through ones back to front.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshLibrary _meshes = new();
    private readonly Shader _shader;
    private Material _material;
    // How much of the sun a shadow takes away: ambient light still reaches in, so shadows stay soft.
    private const float ShadowStrength = 0.6f;

    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit, _locTwoSided, _locLightVP, _locShadow, _locShadowScale;
    private readonly ShadowMap _shadow = new();
    private readonly SceneWalk _walk;
    private readonly List<(float depth, int index)> _transparent = new();
    private readonly Comparison<(float depth, int index)> _farFirst = (a, b) => b.depth.CompareTo(a.depth);

    public SceneRenderer(SceneWalk walk)
    {
        _walk = walk;
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // raylib hands back its 2D shader when ours does not compile; meshes drawn with that one crash the driver.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile (the reason is printed above)");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locTwoSided = Raylib.GetShaderLocation(_shader, "twoSided");
        _locLightVP = Raylib.GetShaderLocation(_shader, "lightVP");
        _locShadow = Raylib.GetShaderLocation(_shader, "shadowStrength");
        _locShadowScale = Raylib.GetShaderLocation(_shader, "shadowScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // The shadow map rides in the material's second texture slot ("texture1" in the shader).
        if (_shadow.Ready) _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.Texture;
    }

    /// <summary>Clears to the camera's background and draws the shapes. Call between BeginDrawing and the UI.</summary>
    public void Draw(Vector2 screen)
    {
        DrawCalls = 0;
        Triangles = 0;
        var cam = _walk.Camera;
        var bg = cam?.backgroundColor ?? new EngineColor(120, 180, 220);
        bool shadows = cam is not null && DrawShadowMap();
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
        Raylib.SetShaderValue(_shader, _locShadow, shadows ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(_shader, _locLightVP, Matrix4x4.Transpose(_shadow.LightViewProjection));
            Raylib.SetShaderValue(_shader, _locShadowScale, _shadow.Scale, ShaderUniformDataType.Vec2);
        }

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
            DrawShape(s, mirrored, _material, lit: true);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            foreach (var (_, index) in _transparent) DrawShape(shapes[index], mirrored, _material, lit: true);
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

    private static Vector3 LightDirection(DirectionalLight? light)
    {
        Vector3 dir = light is not null ? light.transform.forward : Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        return dir.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(dir);
    }

    /// <summary>Solid, lit, closed shapes cast shadows; flat ones (floors, signs), glows and glass do not.</summary>
    private static bool CastsShadow(ShapeRenderer s) =>
        !s.emissive && s.color.A == 255 && s.shape is not (ShapeKind.Plane or ShapeKind.Quad);

    /// <summary>Draws the casters into the shadow map; false when there is nothing to cast or no map.</summary>
    private bool DrawShadowMap()
    {
        if (!_shadow.Ready) return false;
        var shapes = _walk.Shapes;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int casters = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!CastsShadow(s)) continue;
            var m = s.WorldMatrix;
            var centre = m.Translation;
            // Half the diagonal of the shape's box, in world units.
            float reach = 0.5f * (new Vector3(m.M11, m.M12, m.M13).Length() + new Vector3(m.M21, m.M22, m.M23).Length() + new Vector3(m.M31, m.M32, m.M33).Length());
            if (!float.IsFinite(reach) || !float.IsFinite(centre.X + centre.Y + centre.Z)) continue;
            min = Vector3.Min(min, centre - new Vector3(reach));
            max = Vector3.Max(max, centre + new Vector3(reach));
            casters++;
        }
        if (casters == 0) return false;
        var middle = (min + max) * 0.5f;
        float radius = Vector3.Distance(min, max) * 0.5f;
        _shadow.Begin(LightDirection(_walk.Light), middle, radius);
        for (int i = 0; i < shapes.Count; i++)
            if (CastsShadow(shapes[i])) DrawShape(shapes[i], false, _shadow.Material, lit: false);
        _shadow.End();
        return true;
    }

    private void SetLight(DirectionalLight? light, Vector3 viewPos)
    {
        Vector3 dir = LightDirection(light);
        var lc = light is not null ? ToVec(light.color) * MathF.Max(0f, light.intensity) : new Vector3(1f, 0.96f, 0.9f);
        var amb = light is not null ? ToVec(light.ambientColor) : new Vector3(0.44f, 0.46f, 0.55f);
        Raylib.SetShaderValue(_shader, _locLightDir, Vector3.Normalize(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    private void DrawShape(ShapeRenderer s, bool mirrored, Material material, bool lit)
    {
        _drawWith = material;
        var world = s.transform.localToWorldMatrix;
        var size = s.size;
        bool flat = s.shape is ShapeKind.Plane or ShapeKind.Quad;
        if (lit)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert(s.color);
            Raylib.SetShaderValue(_shader, _locUnlit, s.emissive ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _locTwoSided, flat ? 1f : 0f, ShaderUniformDataType.Float);
        }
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

    private Material _drawWith;

    private void Draw(Mesh mesh, Matrix4x4 model)
    {
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, _drawWith, Matrix4x4.Transpose(model));
    }

    /// <summary>Meshes drawn in the last frame, shadow pass included, and their triangles.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    private static Vector3 ToVec(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static RlColor Convert(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _shadow.Dispose();
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D();
        _material.Shader = new Shader();
        Raylib.UnloadShader(_shader);
    }
}
