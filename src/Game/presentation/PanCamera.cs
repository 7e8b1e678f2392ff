using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Pans the camera along the world z axis within <see cref="_minZ"/> … <see cref="_maxZ"/>. The lobby's drag
/// surface (<see cref="CameraTouchInputUI"/>) sends, every frame of a drag, how far the camera still is from the
/// place that keeps the grabbed floor under the finger; the camera moves that way at most <see cref="_smoothTime"/>
/// units per second. Panning is allowed in the idle phase once the restaurant is open, and blocked in the arcade
/// phase, while the kitchen-upgrade shop or the opening screen is shown, and while the camera shows another view
/// than the lobby (the kitchen, the order desk).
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

    // The camera shows the kitchen or the order desk: the pointer steers the chef or picks items there.
    private bool _awayFromLobby;

    /// <summary>True while a drag on the lobby pans the camera.</summary>
    public bool CanDrag => _canDrag && !_awayFromLobby;

    protected override void Start()
    {
        if (Settings.GetFlag(StoreKeys.RESTAURANT_OPEN, false)) _canDrag = true;
    }

    /// <summary>Handler of the drag surface's pan requests: moves the camera by <paramref name="delta"/> while panning is allowed.</summary>
    public void CameraInput(Vector3 delta)
    {
        if (CanDrag) MoveCamera(delta);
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

    public void IdleLevelStart() => _canDrag = true;

    public void ArcadeLevelStart() => _canDrag = false;

    /// <summary>No panning while the kitchen-upgrade shop is shown.</summary>
    public void KitchenUpgradesEnabled(bool enable) => _canDrag = !enable;

    /// <summary>No panning while the opening screen is shown.</summary>
    public void EnableOpenRestaurantUI(bool enable) => _canDrag = !enable;
}
