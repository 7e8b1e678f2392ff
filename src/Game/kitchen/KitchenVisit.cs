using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// Once the kitchen is bought, the chef can step into it between rounds and walk around with the pad or the keys
/// (the camera follows him), then go back to the desk. The lobby keeps running meanwhile.
/// </summary>
public sealed class KitchenVisit : Component
{
    public KitchenUnlockManager? kitchen;
    public GameObject? toKitchenButton;
    public GameObject? toLobbyButton;
    public Transform? kitchenPoint;
    public Transform? deskPoint;
    public TransformEvent? MovePlayerToKitchenEvent;
    public TransformEvent? MovePlayerToInteractionPointEvent;
    public VoidEvent? CameraToArcadeEvent;
    public VoidEvent? CameraToIdleEvent;
    /// <summary>The crates and tape of the closed kitchen, cleared once it is bought.</summary>
    public GameObject? closedCover;
    /// <summary>The chef and the camera that keeps him in view in the kitchen (the arcade follow only runs in rounds).</summary>
    public Transform? chef;
    public Transform? cameraTF;
    private bool _inKitchen;
    private float _sinceEntered;

    /// <summary>Time the camera's move into the kitchen view takes before it starts to follow.</summary>
    private const float FollowDelay = 1.2f;
    private static readonly Vector3 FollowOffset = new(0f, 8f, -5f);

    protected override void Update()
    {
        bool bought = kitchen is not null && !kitchen.KitchenLocked;
        SetActive(closedCover, !bought);
        bool open = bought && Level.LevelManager._gamePhase == Level.GamePhase.IDLE_PHASE;
        // A round started from the kitchen takes the chef and the camera over.
        if (!open) _inKitchen = false;
        SetActive(toKitchenButton, open && !_inKitchen);
        SetActive(toLobbyButton, open && _inKitchen);
    }

    protected override void LateUpdate()
    {
        if (!_inKitchen || chef is null || cameraTF is null) return;
        _sinceEntered += Time.DeltaTime;
        if (_sinceEntered < FollowDelay) return;
        float k = 1f - MathF.Exp(-6f * Time.DeltaTime);
        cameraTF.position = Vector3.Lerp(cameraTF.position, chef.position + FollowOffset, k);
    }

    public void GoToKitchen()
    {
        if (_inKitchen || kitchenPoint is null) return;
        _inKitchen = true;
        _sinceEntered = 0f;
        MovePlayerToKitchenEvent?.Raise(kitchenPoint);
        CameraToArcadeEvent?.Raise();
    }

    public void BackToLobby()
    {
        if (!_inKitchen) return;
        _inKitchen = false;
        CameraToIdleEvent?.Raise();
        if (deskPoint is not null) MovePlayerToInteractionPointEvent?.Raise(deskPoint);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.activeSelf != active) go.SetActive(active);
    }
}
