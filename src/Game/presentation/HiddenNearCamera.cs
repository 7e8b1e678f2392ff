using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Hides a body while the main camera stands right at it: the chef behind the order desk, whose shoulder the
/// order-taking view looks over (a wider window than the view was framed for showed his head filling a side of the
/// screen). Checked after the frame's updates, once the camera has moved.
/// </summary>
public class HiddenNearCamera : Component
{
    /// <summary>The body that is hidden (its look only: the object itself goes on moving and turning).</summary>
    [SerializeField] internal GameObject? _model;

    /// <summary>Closer than this to the camera (world units, from the object's origin raised by <see cref="_lift"/>), the body is hidden.</summary>
    [SerializeField] internal float _distance = 3f;

    [SerializeField] internal float _lift = 1.2f;

    private Camera? _camera;

    /// <summary>True while the body is hidden.</summary>
    public bool Hidden => _model is { activeSelf: false };

    protected override void LateUpdate()
    {
        if (_model is null) return;
        if (_camera is null || _camera.IsDestroyed || !_camera.isActiveAndEnabled) _camera = Camera.MainOf(Host);
        if (_camera is null) return;
        var at = transform.position + new Vector3(0f, _lift, 0f);
        bool near = Vector3.DistanceSquared(_camera.transform.position, at) < _distance * _distance;
        if (_model.activeSelf == near) _model.SetActive(!near);
    }
}
