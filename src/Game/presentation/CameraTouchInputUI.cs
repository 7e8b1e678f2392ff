using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// An invisible screen-filling UI surface that turns drags in the idle phase into pan requests: each drag step
/// raises <see cref="CameraInputEvent"/> with the world offset (at depth 0 from the main camera) between the
/// pointer now and where the drag began. The surface stops taking drags when the arcade phase starts.
/// </summary>
public class CameraTouchInputUI : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] internal Vector3Event? CameraInputEvent;

    /// <summary>The surface that receives the drags.</summary>
    [SerializeField] internal Image? _inputImage;

    [SerializeField] internal Vector3 _startPos;

    private Camera? _mainCamera;

    protected override void Start()
    {
        if (_inputImage is not null) _inputImage.enabled = true;
        else Log.Warning($"{nameof(CameraTouchInputUI)} on '{name}': no input image, drags are not received");
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (LevelManager._gamePhase != GamePhase.IDLE_PHASE) return;
        _startPos = WorldPoint(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (LevelManager._gamePhase != GamePhase.IDLE_PHASE) return;
        CameraInputEvent?.Raise(WorldPoint(eventData.position) - _startPos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (LevelManager._gamePhase != GamePhase.IDLE_PHASE) return;
        _startPos = Vector3.Zero;
    }

    /// <summary>The arcade phase: the surface no longer takes drags.</summary>
    public void ArcadeLevelStart()
    {
        if (_inputImage is not null) _inputImage.enabled = false;
    }

    private Vector3 WorldPoint(Vector2 screen)
    {
        // The main camera rarely changes: look it up again only when the one we have stops being usable.
        if (_mainCamera is null || _mainCamera.IsDestroyed || !_mainCamera.isActiveAndEnabled) _mainCamera = Camera.MainOf(Host);
        return _mainCamera?.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f)) ?? Vector3.Zero;
    }
}
