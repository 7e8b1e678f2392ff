using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Keeps the camera behind and above the player in the arcade phase, after the frame's updates, with a critically
/// damped smoothing step. Following is switched by the camera controller (on when the arcade view is reached) and
/// off whenever a player is assigned. It waits until the chef is in the kitchen and can be steered: on his walk
/// there the camera stays on the kitchen's own view, which frames the spot he walks to, so the view neither jumps
/// back to him halfway nor slides forward again as he arrives.
/// </summary>
public class FollowCamera : Component
{
    /// <summary>Distance kept behind the player along z.</summary>
    public float zDamping = 5f;

    /// <summary>Height kept above the player.</summary>
    public float yDamping = 8f;

    public float smoothTime = 0.3f;

    /// <summary>
    /// The box the camera's target is kept in (both corners equal: the camera stands still over the view it frames,
    /// such as a kitchen that is seen whole); <see cref="keepInBox"/> switches it on.
    /// </summary>
    public Vector3 boxMin, boxMax;
    public bool keepInBox;
    public Transform? playerMain;
    public bool canFollow;

    // The smoothing state.
    public Vector3 velocity;

    /// <summary>Handler of <c>AssignPlayerEvent</c>: follows this player once following is switched on.</summary>
    public void AssignPlayer(Transform player)
    {
        playerMain = player;
        _chef = player?.gameObject.GetComponent<PlayerController>();
        canFollow = false;
    }

    // The assigned player's controller, when he has one: following waits until he can be steered.
    private PlayerController? _chef;

    public void FollowPlayer(bool follow) => canFollow = follow;

    protected override void LateUpdate()
    {
        if (LevelManager._gamePhase != GamePhase.ARCADE_PHASE || !canFollow || playerMain is null || playerMain.IsDestroyed) return;
        if (_chef is { CanMove: false }) return;
        var player = playerMain.position;
        var target = new Vector3(player.X, player.Y + yDamping, player.Z - zDamping);
        if (keepInBox) target = Vector3.Clamp(target, boxMin, boxMax);
        float dt = Time.DeltaTime;
        // The smoothing time is scaled by the frame time: the camera keeps close to the player, easing only the jitter.
        transform.position = SmoothDamp(transform.position, target, ref velocity, smoothTime * dt, float.PositiveInfinity, dt);
    }

    /// <summary>
    /// One critically damped step from <paramref name="current"/> toward <paramref name="target"/> that settles in
    /// about <paramref name="smoothTime"/> seconds, never passing the target; <paramref name="velocity"/> carries the
    /// state between steps.
    /// </summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var change = current - target;
        var goal = target;
        float maxChange = maxSpeed * smoothTime;
        float length = change.Length();
        if (float.IsFinite(maxChange) && length > maxChange && length > 0f) change *= maxChange / length;
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        // Arrived past the goal: stop on it.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = Vector3.Zero;
        }
        return output;
    }
}
