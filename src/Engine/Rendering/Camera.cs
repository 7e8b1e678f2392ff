using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.Rendering;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A view of the scene: perspective (vertical field of view in degrees) or orthographic (half the view's height in
/// world units). The camera looks along its transform's +Z with +Y up. Screen points are pixels with (0,0) at the
/// top-left corner and z the distance along the view axis. The first enabled camera in hierarchy order is the one drawn.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(120, 180, 220);

    /// <summary>
    /// The camera that is drawn and used for pointer rays: the first camera of the live hierarchy (survivors first,
    /// then the active scene) whose object is active and whose own flag is on. The scene layer keeps the answer until
    /// the hierarchy changes.
    /// </summary>
    public static Camera? MainOf(GameHost host) => host.Scenes.MainCamera;

    public Vector2 ScreenSize => Host.Input.ScreenSize;
    public float aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;

    /// <summary>
    /// World to view. Our world is laid out like a left-handed engine's: looking along +Z with +Y up, +X is on the
    /// right of the screen (the transform's right is the screen's right). Graphics libraries' look-at is
    /// right-handed (it would put +X on the left), so the view's x is mirrored; renderers cull the other face.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = transform.position;
            var rot = transform.rotation;
            if (!_viewKnown || !SameBits(pos, _viewPosition) || !SameBits(rot, _viewRotation))
            {
                _view = Matrix4x4.CreateLookAt(pos, pos + transform.forward, transform.up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
                _viewPosition = pos;
                _viewRotation = rot;
                _viewKnown = true;
                _billboardKnown = false;
                _matrixVersion++;
            }
            return _view;
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float a = aspect;
            if (!_projectionKnown || orthographic != _projOrthographic || !SameBits(a, _projAspect) || !SameBits(orthographicSize, _projSize)
                || !SameBits(fieldOfView, _projFieldOfView) || !SameBits(nearClipPlane, _projNear) || !SameBits(farClipPlane, _projFar))
            {
                _projection = orthographic
                    ? Matrix4x4.CreateOrthographic(2f * orthographicSize * a, 2f * orthographicSize, nearClipPlane, farClipPlane)
                    : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, a, nearClipPlane, farClipPlane);
                _projOrthographic = orthographic;
                _projAspect = a;
                _projSize = orthographicSize;
                _projFieldOfView = fieldOfView;
                _projNear = nearClipPlane;
                _projFar = farClipPlane;
                _projectionKnown = true;
                _matrixVersion++;
            }
            return _projection;
        }
    }

    // The matrices are asked for by every world-space canvas and billboard each frame; they are kept until the
    // camera's pose, lens or the screen changes (compared bit for bit, so the answers are exactly the fresh ones).
    private bool _viewKnown;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private Matrix4x4 _view;
    private bool _projectionKnown;
    private bool _projOrthographic;
    private float _projAspect, _projSize, _projFieldOfView, _projNear, _projFar;
    private Matrix4x4 _projection;
    private bool _billboardKnown;
    private Quaternion _billboard;
    private int _matrixVersion;

    /// <summary>Moves on whenever the view or the projection changes (pose, lens or screen): caches of projected points compare it.</summary>
    internal int MatrixVersion
    {
        get
        {
            _ = ViewMatrix;
            _ = ProjectionMatrix;
            return _matrixVersion;
        }
    }

    /// <summary>A rotation derived from the view matrix alone, kept with it (the UI's billboard turn).</summary>
    internal Quaternion CachedFromView(Func<Matrix4x4, Quaternion> compute)
    {
        var view = ViewMatrix;
        if (!_billboardKnown)
        {
            _billboard = compute(view);
            _billboardKnown = true;
        }
        return _billboard;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);
    private static bool SameBits(Quaternion a, Quaternion b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    /// <summary>Pixel position of a world point; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        var size = ScreenSize;
        return new Vector3((nx * 0.5f + 0.5f) * size.X, (1f - (ny * 0.5f + 0.5f)) * size.Y, -view.Z);
    }

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float nx = screen.X / size.X * 2f - 1f;
        float ny = 1f - screen.Y / size.Y * 2f;
        var fwd = transform.forward;
        var right = transform.right;
        var up = transform.up;
        if (orthographic)
        {
            var origin = transform.position + right * (nx * orthographicSize * aspect) + up * (ny * orthographicSize);
            return new Ray(origin, fwd);
        }
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(fwd + right * (nx * tan * aspect) + up * (ny * tan));
        return new Ray(transform.position, dir);
    }

    /// <summary>The world point at distance z along the ray through a pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (orthographic) return ray.origin + ray.direction * screen.Z;
        float cos = Vector3.Dot(ray.direction, transform.forward);
        return ray.origin + ray.direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }
}
