using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// A billboard: after the frame's updates (once the camera has moved) turns a world-space label toward the main
/// camera, away from it, or parallel to the camera's view, by <see cref="mode"/>.
/// </summary>
public class LookAtCamera : Component
{
    public enum Mode
    {
        /// <summary>Forward axis points at the camera.</summary>
        LookAt = 0,
        /// <summary>Forward axis points straight away from the camera.</summary>
        LookAtInverted = 1,
        /// <summary>Forward axis is the camera's.</summary>
        CameraForward = 2,
        /// <summary>Forward axis is opposite the camera's.</summary>
        CameraForwardInverted = 3,
    }

    [SerializeField] internal Mode mode;

    private Camera? _camera;

    protected override void LateUpdate()
    {
        var cam = MainCamera();
        if (cam is null) return;
        var camTransform = cam.transform;
        switch (mode)
        {
            case Mode.LookAt:
                transform.LookAt(camTransform.position);
                break;
            case Mode.LookAtInverted:
            {
                var position = transform.position;
                transform.LookAt(position + (position - camTransform.position));
                break;
            }
            case Mode.CameraForward:
                transform.forward = camTransform.forward;
                break;
            case Mode.CameraForwardInverted:
                transform.forward = -camTransform.forward;
                break;
        }
    }

    // Looking the camera up walks the hierarchy: do it only when the one found is gone or switched off.
    private Camera? MainCamera()
    {
        if (_camera is null || _camera.IsDestroyed || !_camera.isActiveAndEnabled) _camera = Camera.MainOf(Host);
        return _camera;
    }
}
