using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// The lobby's drag surface: an invisible UI surface under every other UI element, so that a press on a button or a
/// panel stays that element's and only a drag that begins on the restaurant itself pans the camera.
/// <para>
/// A drag grabs the floor: where the press began is taken once on the floor plane, as the camera then saw it. Every
/// frame until the drag ends, <see cref="CameraInputEvent"/> carries the world offset from the floor now under the
/// pointer to that grabbed point, which is exactly how far the camera still has to go for the grabbed point to lie
/// under the finger again. As the camera follows the offset shrinks to nothing, so the restaurant moves one to one
/// with the finger and never runs on by itself. After the release the camera finishes its last pull. Where the
/// camera cannot follow (it stands at the end of its pan), the grab moves along with the finger, so that turning
/// back moves the camera at once.
/// </para>
/// Drags count in the idle phase only; the arcade start switches the surface off.
/// </summary>
public class CameraTouchInputUI : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Distance ahead of the camera of the plane drags are measured on when the view does not meet the floor.</summary>
    private const float FALLBACK_PLANE_DISTANCE = 10f;

    [SerializeField] internal Vector3Event? CameraInputEvent;

    /// <summary>The surface that receives the drags.</summary>
    [SerializeField] internal Image? _inputImage;

    /// <summary>The grabbed point: where the drag's press met the plane it is measured on (zero when no drag is held).</summary>
    [SerializeField] internal Vector3 _startPos;

    private Camera? _mainCamera;

    // The plane drags are measured on (the floor, y = 0, unless the view misses it): normal · p = _planeOffset.
    private Vector3 _planeNormal = Vector3.UnitY;
    private float _planeOffset;

    // A drag is held; released, the camera still finishes its pull; where the pointer is.
    private bool _dragging;
    private bool _finishing;
    private Vector2 _pointer;

    /// <summary>True from the start of a drag until the camera has finished following it.</summary>
    public bool Panning => _dragging || _finishing;

    /// <summary>True when <paramref name="element"/> is a lobby drag surface: a press there is a press on the restaurant, not on the UI.</summary>
    public static bool IsSurface(GameObject? element) => element is not null && element.GetComponent<CameraTouchInputUI>() is not null;

    protected override void Start()
    {
        if (_inputImage is not null) _inputImage.enabled = true;
        else Log.Warning($"{nameof(CameraTouchInputUI)} on '{name}': no input image, drags are not received");
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (LevelManager._gamePhase != GamePhase.IDLE_PHASE) return;
        var cam = MainCamera();
        if (cam is null) return;
        ChoosePlane(cam, eventData.pressPosition);
        // The drag starts where the finger went down, not where it had moved far enough to count as a drag.
        if (!PointOnPlane(cam, eventData.pressPosition, out _startPos)) return;
        _pointer = eventData.position;
        _dragging = true;
        _finishing = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging) _pointer = eventData.position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _pointer = eventData.position;
        _dragging = false;
        _finishing = true;
    }

    protected override void Update()
    {
        if (!_dragging && !_finishing) return;
        var cam = MainCamera();
        if (LevelManager._gamePhase != GamePhase.IDLE_PHASE || cam is null || !PointOnPlane(cam, _pointer, out var now))
        {
            StopPanning();
            return;
        }
        var camera = cam.transform;
        var before = camera.position;
        CameraInputEvent?.Raise(_startPos - now);
        if (camera.position != before) return;
        // The camera did not move: it is at the end of its pan (or has arrived). The grab goes on from here.
        _startPos = now;
        if (_finishing) StopPanning();
    }

    /// <summary>The arcade phase: the surface no longer takes drags.</summary>
    public void ArcadeLevelStart()
    {
        StopPanning();
        if (_inputImage is not null) _inputImage.enabled = false;
    }

    private void StopPanning()
    {
        _dragging = false;
        _finishing = false;
        _startPos = Vector3.Zero;
    }

    // The floor when the press's ray meets it ahead of the camera; otherwise a plane across the view ahead of it.
    private void ChoosePlane(Camera cam, Vector2 screen)
    {
        _planeNormal = Vector3.UnitY;
        _planeOffset = 0f;
        if (PointOnPlane(cam, screen, out _)) return;
        var view = cam.transform;
        _planeNormal = view.forward;
        _planeOffset = Vector3.Dot(_planeNormal, view.position + view.forward * FALLBACK_PLANE_DISTANCE);
    }

    // Where the camera's ray through the screen point meets the drag plane ahead of the camera.
    private bool PointOnPlane(Camera cam, Vector2 screen, out Vector3 point)
    {
        var ray = cam.ScreenPointToRay(screen);
        float along = Vector3.Dot(ray.direction, _planeNormal);
        float distance = MathF.Abs(along) < 1e-6f ? -1f : (_planeOffset - Vector3.Dot(ray.origin, _planeNormal)) / along;
        if (!(distance > 0f) || !float.IsFinite(distance))
        {
            point = default;
            return false;
        }
        point = ray.GetPoint(distance);
        return true;
    }

    private Camera? MainCamera()
    {
        // The main camera rarely changes: look it up again only when the one we have stops being usable.
        if (_mainCamera is null || _mainCamera.IsDestroyed || !_mainCamera.isActiveAndEnabled) _mainCamera = Camera.MainOf(Host);
        return _mainCamera;
    }
}
