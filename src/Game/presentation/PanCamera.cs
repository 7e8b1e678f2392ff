using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Pans the camera along the world z axis by dragging, within <see cref="_minZ"/> … <see cref="_maxZ"/>. Every frame
/// while dragging is allowed, the offset between where the press began and where the pointer is now (both taken on
/// the plane through the camera, at right angles to its view) pulls the camera along, at most
/// <see cref="_smoothTime"/> units per second. Because the camera moves, the offset shrinks as it catches up.
/// Dragging is allowed in the idle phase once the restaurant is open, and blocked in the arcade phase, while the
/// kitchen-upgrade shop or the opening screen is shown, and while the camera shows another view than the lobby (the
/// kitchen, the order desk). A press that begins on the UI (a button, the kitchen's pad, any full-screen panel) is
/// that element's, never a pan.
/// </summary>
public class PanCamera : Component
{
    [SerializeField] internal float _minZ = -10f;
    [SerializeField] internal float _maxZ = 10f;

    /// <summary>The most the camera moves per second while panning.</summary>
    [SerializeField] internal float _smoothTime = 0.3f;

    /// <summary>World distance per unit of drag.</summary>
    [SerializeField] internal float _panSpeed = 1f;

    [SerializeField] internal bool _canDrag;
    [SerializeField] internal Vector3 _firstTouch;
    [SerializeField] internal Vector3 _lastTouch;

    private Camera? _mainCam;

    // The camera shows the kitchen or the order desk: the pointer steers the chef or picks items there.
    private bool _awayFromLobby;

    // The press now held began on the lobby itself, not on the UI.
    private bool _panning;

    /// <summary>True while a drag on the lobby pans the camera.</summary>
    public bool CanDrag => _canDrag && !_awayFromLobby;

    protected override void Awake()
    {
        _mainCam = GetComponent<Camera>();
        if (_mainCam is null) Log.Warning($"{nameof(PanCamera)} on '{name}': no camera on this object, panning by drag is off");
    }

    protected override void Start()
    {
        if (Settings.GetFlag(StoreKeys.RESTAURANT_OPEN, false)) _canDrag = true;
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (!CanDrag || _mainCam is null)
        {
            // A press held across the switch (into the kitchen, onto the shop) must not pan when the switch ends.
            _panning = false;
            ResetTouches();
            return;
        }
        if (input.PressedThisFrame) _panning = !Host.UI.IsPointerOverUI();
        if (!_panning) return;
        if (input.PressedThisFrame) _firstTouch = TouchWorldPoint(input.Position);
        if (input.Held) _lastTouch = TouchWorldPoint(input.Position);
        if (input.ReleasedThisFrame)
        {
            _panning = false;
            ResetTouches();
        }
        MoveCamera(_firstTouch - _lastTouch);
    }

    /// <summary>Pulls the camera's z toward its position plus <paramref name="delta"/>.z × the pan speed, at a capped speed, within the limits.</summary>
    public void MoveCamera(Vector3 delta)
    {
        if (delta.LengthSquared() < 1e-10f) return;
        var position = transform.position;
        var target = new Vector3(position.X, position.Y, position.Z + delta.Z * _panSpeed);
        position = MathUtil.MoveTowards(position, target, _smoothTime * Time.DeltaTime);
        // Limits set the wrong way round still bound the pan.
        position.Z = Math.Clamp(position.Z, MathF.Min(_minZ, _maxZ), MathF.Max(_minZ, _maxZ));
        transform.position = position;
    }

    // ----- switches -----

    public void CameraToIdle()
    {
        _canDrag = true;
        _awayFromLobby = false;
    }

    /// <summary>The camera leaves the lobby for the kitchen or the order desk: no panning until it is back.</summary>
    public void CameraAwayFromLobby() => _awayFromLobby = true;

    public void IdleLevelStart()
    {
        _canDrag = true;
        ResetTouches();
    }

    public void ArcadeLevelStart()
    {
        _canDrag = false;
        ResetTouches();
    }

    /// <summary>No panning while the kitchen-upgrade shop is shown.</summary>
    public void KitchenUpgradesEnabled(bool enable) => _canDrag = !enable;

    /// <summary>No panning while the opening screen is shown.</summary>
    public void EnableOpenRestaurantUI(bool enable) => _canDrag = !enable;

    private void ResetTouches() => _firstTouch = _lastTouch = Vector3.Zero;

    /// <summary>Where the ray through the screen point meets the plane through the camera at right angles to its view.</summary>
    private Vector3 TouchWorldPoint(Vector2 screen)
    {
        var cam = _mainCam!;
        var ray = cam.ScreenPointToRay(screen);
        var normal = cam.transform.forward;
        float along = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(along) < 1e-6f) return ray.origin;
        float distance = Vector3.Dot(cam.transform.position - ray.origin, normal) / along;
        return ray.GetPoint(distance);
    }
}
