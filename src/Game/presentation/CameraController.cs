using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Presentation;

/// <summary>The camera's projection in a set-up.</summary>
public enum CameraProjection
{
    PERSPECTIVE = 0,
    ORTHOGRAPHIC = 1,
}

/// <summary>One camera set-up: where the camera goes, how it turns and how it projects. Set-ups are told apart by name.</summary>
[Serializable]
public class CameraSettings
{
    public string _settingName = "";

    /// <summary>Target position in world space.</summary>
    public Vector3 _camPosition;

    /// <summary>Target rotation as Euler angles in degrees.</summary>
    public Vector3 _camRotation;

    /// <summary>Target field of view in degrees (used in perspective).</summary>
    public float _fieldOfView = 60f;

    public CameraProjection _projection;

    /// <summary>Seconds before the rotation starts.</summary>
    public float _rotationWaitTime;
}

/// <summary>
/// Owns the camera's three set-ups (idle view of the dining room, order-taking view at the desk, arcade view over
/// the kitchen) and the tweened moves between them: position (ease-out sine), then, after the set-up's wait, the
/// rotation (ease-in-out sine), and the field of view (ease-in-out sine); the projection changes at once.
/// A switch to the set-up already current only re-applies the projection. Following the player starts when the
/// rotation into the arcade view has completed and stops on the way to the idle view.
/// A new switch stops the moves of the previous one, so that a late rotation cannot land on top of the new view.
/// </summary>
public class CameraController : Component
{
    private const string POSITION_TWEEN = "CameraPosition";
    private const string ROTATION_TWEEN = "CameraRotation";
    private const string FOV_TWEEN = "CameraFieldOfView";

    /// <summary>Switches the player's movement input: off toward the idle and order-taking views, on toward the arcade view.</summary>
    [SerializeField] internal BoolEvent? EnableInputEvent;

    /// <summary>The tutorial's first inventory prompt, raised once on arrival in the arcade view.</summary>
    [SerializeField] internal VoidEvent? ShowInventoryPromptEvent;

    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutConifg;

    /// <summary>Orthographic size per unit of screen aspect (height / width).</summary>
    [SerializeField] internal float _orthoSizeFactor = 5f;

    /// <summary>
    /// The screen shape (height / width) the orthographic view is framed for. A taller screen keeps the framed width
    /// (the size grows with the aspect); a wider one, such as a desktop window in landscape, keeps the framed height
    /// instead of cutting the view down to a strip. 0 leaves the size to the aspect alone.
    /// </summary>
    [SerializeField] internal float _framedAspect;

    // The screen the projection was last applied for: a resized window gets its projection again.
    private Vector2 _projectedScreen;

    /// <summary>Seconds of the position, rotation and field-of-view tweens.</summary>
    [SerializeField] internal float _animSpeed = 1f;

    [SerializeField] internal Camera? _camera;
    [SerializeField] internal FollowCamera? _followCamera;

    [SerializeField] internal CameraSettings? _idlePhaseCameraSettings;
    [SerializeField] internal CameraSettings? _arcadeOrderTakingCameraSettings;
    [SerializeField] internal CameraSettings? _arcadePhaseCameraSettings;

    /// <summary>The set-up last applied; its editor value is the set-up the camera starts in.</summary>
    [SerializeField] internal CameraSettings? _currCameraSettings;

    private Routine? _rotationRoutine;
    private readonly Action<float> _updateFieldOfView;
    private readonly Action _cameraSettingsChanged;

    // Made with the component, so that their first use in play allocates nothing.
    public CameraController()
    {
        _updateFieldOfView = UpdateFieldOfView;
        _cameraSettingsChanged = CameraSettingsChanged;
    }

    /// <summary>The set-up last applied.</summary>
    public CameraSettings? CurrentSettings => _currCameraSettings;

    // ----- switching -----

    public void CameraToIdle() => SwitchTo(_idlePhaseCameraSettings, enableInput: false, toIdle: true);

    public void CameraToArcadeOrderTaking() => SwitchTo(_arcadeOrderTakingCameraSettings, enableInput: false, toIdle: false);

    public void CameraToArcade() => SwitchTo(_arcadePhaseCameraSettings, enableInput: true, toIdle: false);

    private void SwitchTo(CameraSettings? target, bool enableInput, bool toIdle)
    {
        if (target is null)
        {
            Log.Warning($"{nameof(CameraController)} on '{name}': camera set-up not set, camera not moved");
            return;
        }
        if (_currCameraSettings is not null && _currCameraSettings._settingName == target._settingName)
        {
            SetCameraProjection();
            return;
        }
        _currCameraSettings = target;
        EnableInputEvent?.Raise(enableInput);
        if (toIdle && _followCamera is not null) _followCamera.canFollow = false;
        ApplySettings(target);
    }

    private void ApplySettings(CameraSettings settings)
    {
        if (_camera is null)
        {
            Log.Warning($"{nameof(CameraController)} on '{name}': no camera, set-up '{settings._settingName}' not applied");
            return;
        }
        var cameraObject = _camera.gameObject;
        var tweens = Host.Tweens;
        tweens.StopByName(cameraObject, POSITION_TWEEN);
        tweens.StopByName(cameraObject, ROTATION_TWEEN);
        tweens.StopByName(cameraObject, FOV_TWEEN);
        StopCoroutine(_rotationRoutine);

        tweens.Move(cameraObject, settings._camPosition, _animSpeed).SetEase(Ease.OutSine).SetName(POSITION_TWEEN);
        _rotateTo = settings;
        _rotationRoutine = After(settings._rotationWaitTime, this, static c => c.RotateCamera());
        tweens.Value(cameraObject, _camera.fieldOfView, settings._fieldOfView, _animSpeed, _updateFieldOfView)
            .SetEase(Ease.InOutSine).SetName(FOV_TWEEN);
        SetCameraProjection();
    }

    // The set-up whose rotation follows its wait (one at a time: a new set-up stops the wait of the last).
    private CameraSettings? _rotateTo;

    private void RotateCamera()
    {
        _rotationRoutine = null;
        var settings = _rotateTo;
        _rotateTo = null;
        if (_camera is null || settings is null) return;
        Host.Tweens.Rotate(_camera.gameObject, settings._camRotation, _animSpeed)
            .SetEase(Ease.InOutSine).SetName(ROTATION_TWEEN).OnComplete(_cameraSettingsChanged);
    }

    // ----- projection and tween callbacks -----

    /// <summary>Applies the current set-up's projection at once; the orthographic size follows the screen's aspect.</summary>
    public void SetCameraProjection()
    {
        _projectedScreen = Host.Input.ScreenSize;
        if (_camera is null || _currCameraSettings is null) return;
        if (_currCameraSettings._projection == CameraProjection.ORTHOGRAPHIC)
        {
            var screen = Host.Input.ScreenSize;
            _camera.orthographic = true;
            if (screen.X > 0f) _camera.orthographicSize = MathF.Max(screen.Y / screen.X, _framedAspect) * _orthoSizeFactor;
        }
        else
        {
            _camera.orthographic = false;
        }
    }

    // A window resized while the game runs: the orthographic size follows its new shape.
    protected override void LateUpdate()
    {
        if (_projectedScreen != Vector2.Zero && Host.Input.ScreenSize != _projectedScreen && _camera is { orthographic: true }) SetCameraProjection();
    }

    /// <summary>The field-of-view tween's per-update callback.</summary>
    public void UpdateFieldOfView(float value)
    {
        if (_camera is not null) _camera.fieldOfView = value;
    }

    /// <summary>
    /// The rotation tween's completion: in the arcade view the camera starts following the player, and the
    /// tutorial's first inventory prompt is shown once.
    /// </summary>
    public void CameraSettingsChanged()
    {
        if (_currCameraSettings is null || !ReferenceEquals(_currCameraSettings, _arcadePhaseCameraSettings)) return;
        if (_followCamera is not null) _followCamera.canFollow = true;
        if (gameSettings is null || !gameSettings._tutorialOn || tutConifg is null || tutConifg._inventoryPromptShown) return;
        tutConifg._inventoryPromptShown = true;
        tutConifg.SaveConfig(Settings);
        ShowInventoryPromptEvent?.Raise();
    }
}
