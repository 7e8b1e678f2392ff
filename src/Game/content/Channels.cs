/*
 * Holds the channels through which components talk without knowing one another: one side raises a
 * channel from a field it was given, the other follows it through a listener made by Bind. The
 * field's type fixes the payload, and the constructor fills the fields by reflection. Raiser and
 * listener meet only if they use the same Channels instance, since a second instance would have
 * separate channels under the same names.
 */
using System.Reflection;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Content;

/// <summary>
/// The event channels of the game: shared data assets, made once per run. Every field is created by the
/// constructor and named after itself, so adding a channel is adding a field. Scene definitions hand these to
/// the components' channel fields and bind listeners to them.
/// </summary>
public sealed class Channels
{
    // Coins
    public FloatEvent AddCoinsEvent = null!;
    public FloatEvent AddCoinsWithProgressionEvent = null!;
    public FloatEvent DeductCoinsEvent = null!;
    public FloatEvent CoinsUpdatedEvent = null!;
    public VoidEvent UpdateCoinsEvent = null!;
    public VoidEvent CollectCoinsAnimationEvent = null!;

    // Level flow
    public BoolEvent EnableLobbyUIEvent = null!;
    public BoolEvent EnableInputEvent = null!;
    /// <summary>
    /// A flag channel carries both states, true to enable and false to disable, so one field serves
    /// for showing and hiding; Bind.Activation can pass the value straight to SetActive.
    /// </summary>
    public BoolEvent EnableLevelCompleteUIEvent = null!;
    public BoolEvent EnableResultUIEvent = null!;
    public BoolEvent EnableRenovateButtonEvent = null!;
    public BoolEvent EnableOpenRestaurantUIEvent = null!;
    public VoidEvent CameraToArcadeOrderTakingEvent = null!;
    public VoidEvent CameraToArcadeEvent = null!;
    public VoidEvent CameraToIdleEvent = null!;
    public VoidEvent SetCameraProjectionEvent = null!;
    public VoidEvent CheckUpgradesAndUnlocksEvent = null!;
    /// <summary>
    /// Makes the lobby's start control call EnableOrderTaking. It does not start the round; that
    /// takes a press of the button.
    /// </summary>
    public VoidEvent EnableOrderTakingEvent = null!;
    public VoidEvent ShowTakeOrderPromptEvent = null!;
    public VoidEvent ShowRenovateButtonEvent = null!;
    public VoidEvent KitchenUnlockedEvent = null!;
    public VoidEvent OrderBurgerWithoutUnlockingEvent = null!;
    public VoidEvent LevelCompleteEvent = null!;
    public VoidEvent LevelRestartEvent = null!;
    /// <summary>
    /// Starts the round. The start control holds this channel, and the order-taking menu listens to
    /// it and opens itself, so the two never refer to each other.
    /// </summary>
    public VoidEvent ArcadeLevelStartEvent = null!;
    public VoidEvent RenovateEvent = null!;
    public IntEvent LevelStartProgressionEvent = null!;
    public IntEvent LevelCompleteProgressionEvent = null!;
    public TransformEvent AssignPlayerEvent = null!;
    public VoidEvent VibratePop = null!;
    /// <summary>
    /// Carries a string. Bind has no method for this payload, so a scene definition that wants to
    /// listen needs one added beside the others.
    /// </summary>
    public StringEvent PlaySFX = null!;

    // Stations
    public ObjectEvent StationUnlockedEvent = null!;
    public ObjectEvent ShowFirstStationUnlockUIEvent = null!;
    public ObjectEvent MaxStationLevelReachedEvent = null!;
    public ObjectEvent RegisterStationForRenovationEvent = null!;
    public ObjectEvent StoreStandardDeliveryCounterEvent = null!;
    public ObjectEvent StationUnitUnlockedEvent = null!;
    public ObjectEvent CheckKitchenUpgradesButtonVisibilityEvent = null!;
    public ObjectEvent FreeTableUnitEvent = null!;
    public VoidEvent ManageFreeEmployeesEvent = null!;
    /// <summary>
    /// The terrace tables set their own field of this name to null. That drops only their
    /// reference; the channel stays in place for its other users.
    /// </summary>
    public VoidEvent ShowStationUnlockUIEvent = null!;
    public VoidEvent EnableKitchenUpgradesButtonEvent = null!;
    public VoidEvent ShowRenovatePromptEvent = null!;
    public VoidEvent StationPanelCoinsUpdatedEvent = null!;

    // Player, input and camera
    public Vector2Event JoystickInputEvent = null!;
    public BoolEvent EnableDoorColliderEvent = null!;
    public TransformEvent MovePlayerToKitchenEvent = null!;
    public TransformEvent MovePlayerToInteractionPointEvent = null!;
    public VoidEvent ShowInventoryPromptEvent = null!;
    public Vector3Event CameraInputEvent = null!;
    public BoolEvent KitchenUpgradesEnabledEvent = null!;

    // Orders and customers
    public ObjectEvent SetOrderGeneratorEvent = null!;
    /// <summary>
    /// A SceneObjectEvent carries a GameObject, so its handlers get a typed argument, unlike those
    /// of an ObjectEvent.
    /// </summary>
    public SceneObjectEvent UpdateCustomerQueueEvent = null!;
    /// <summary>
    /// One raise reaches two handlers: the order-taking menu shows its items and the order bubble
    /// shows the guest's order. Both receive the same untyped object, so a change of the payload's
    /// type has to suit both.
    /// </summary>
    public ObjectEvent SetCustomerOrderUIEvent = null!;
    /// <summary>
    /// Held by the order-taking menu. The order bubble hides on it and ignores the payload.
    /// </summary>
    public ObjectEvent OrderTakingDoneEvent = null!;
    public VoidEvent PopulateOrderUIEvent = null!;
    /// <summary>
    /// Opens the order-taking menu through the same ShowMenu call as ArcadeLevelStartEvent, so a
    /// change to that method affects both ways in.
    /// </summary>
    public VoidEvent EnableOrderTakingMenuEvent = null!;
    /// <summary>
    /// Closes the menu and the order bubble together; each has its own listener for it.
    /// </summary>
    public VoidEvent DisableOrderTakingMenuEvent = null!;
    public ObjectEvent ShowOTItemSelectionPromptEvent = null!;
    public VoidEvent ShowOTFilterSelectionPromptEvent = null!;
    public ObjectEvent ShowOrderOnUIEvent = null!;
    public BoolEvent EnableOrderUIEvent = null!;
    public ObjectEvent ShowOrdersReceiptEvent = null!;
    public ObjectEvent UnlockIngredientEvent = null!;
    public ObjectEvent FreeSpecialTableUnitEvent = null!;
    public ObjectEvent UpdateOrderListEvent = null!;
    public VoidEvent GameTestMovePlayerToKitchenEvent = null!;
    /// <summary>
    /// Goes out and comes back within the order-taking menu: its panel options receive the two
    /// swipe channels, and the menu listens to them to call SwipeLeft and SwipeRight.
    /// </summary>
    public VoidEvent OrderTakingSwipeLeftEvent = null!;
    public VoidEvent OrderTakingSwipeRightEvent = null!;

    // Settings and screens
    public BoolEvent MusicChangedEvent = null!;
    public BoolEvent SoundEffectsChangedEvent = null!;
    public BoolEvent VibrationChangedEvent = null!;
    public VoidEvent ShowRenovateUIPromptEvent = null!;
    public VoidEvent ShowKitchenUpgradesPromptEvent = null!;
    public VoidEvent ShowKitchenUnlockPromptEvent = null!;
    public VoidEvent DisableTutorialIndicatorEvent = null!;
    public VoidEvent HideTakeOrderPromptEvent = null!;

    // Kitchen upgrades and renovation bookkeeping
    public ObjectEvent RegisterKitchenUpgradesForRenovation = null!;
    /// <summary>
    /// The missing Event suffix makes no difference: the constructor picks fields by being public
    /// and non-static, not by name.
    /// </summary>
    public ObjectEvent UpdateBoughtKitchenUpgrade = null!;
    public BoolEvent EnableKitchenUpgradesAvailableUIEvent = null!;
    public SceneObjectEvent RemoveUpgradeUIEvent = null!;
    public ObjectEvent AddDeliveryCounter = null!;

    // The kitchen: the pantry's menu, the hot plate panel, judging plates
    public IntEvent SetMaxItemSelectionEvent = null!;
    public VoidEvent EnableInventoryMenuEvent = null!;
    public ObjectEvent EnableInventoryMenuAndSelectItemsEvent = null!;
    public ObjectEvent ItemSelectionDoneEvent = null!;
    public VoidEvent InventoryMenuClosedEvent = null!;
    public ObjectEvent ShowKeptItemsEvent = null!;
    public ObjectEvent RemoveSelectedItemEvent = null!;
    public VoidEvent InventorySwipeLeftEvent = null!;
    public VoidEvent InventorySwipeRightEvent = null!;
    public BoolEvent EnableHotPlateUIEvent = null!;
    public ObjectEvent SendStorageInfoEvent = null!;
    public ObjectEvent OrderDeliveredEvent = null!;
    public BoolEvent SetDeliveryResultUIEvent = null!;

    // The tutorial: prompts raised by the game, hides raised by the menus, and the selections it makes in them
    public VoidEvent ShowInventoryItemSelectionPromptEvent = null!;
    public VoidEvent ShowInventoryFilterSelectionPromptEvent = null!;
    public VoidEvent ShowMoveToHotPlateIndicatorEvent = null!;
    public VoidEvent ShowMoveToStoveIndicatorEvent = null!;
    public VoidEvent ShowMoveToDeliveryIndicatorEvent = null!;
    public VoidEvent ShowHotPlateIndicatorPromptEvent = null!;
    public VoidEvent ShowDeliveryIndicatorEvent = null!;
    public ObjectEvent ArcadeModeTutorialEvent = null!;
    public VoidEvent HideItemSelectionPromptEvent = null!;
    public VoidEvent HideItemSelectionInventoryPromptEvent = null!;
    public ObjectEvent SelectItemSOTutorialEvent = null!;
    public ObjectEvent SelectItemSOInventoryTutorialEvent = null!;
    public ObjectEvent SelectOTFilterFromTutorialEvent = null!;
    public ObjectEvent UnlockOTItemFromTutorialEvent = null!;
    public ObjectEvent SelectInventoryFilterFromTutorialEvent = null!;

    /// <summary>
    /// Replaces the null! placeholders, which only quiet the compiler's null checks, so no channel
    /// is null once construction ends. Reflection gives the fields in no guaranteed order, so
    /// nothing here may depend on one channel being made before another.
    /// </summary>
    public Channels()
    {
        // Private and static fields and properties are passed over, so a channel declared as one
        // of those would not be created here.
        foreach (var f in typeof(Channels).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // A public instance field must have a concrete DataAsset type with a public
            // parameterless constructor. An int field, for example, would yield a boxed 0 and fail
            // the cast, so constructing Channels would throw.
            var channel = (Engine.Assets.DataAsset)Activator.CreateInstance(f.FieldType)!;
            // The name comes from the field, so renaming a field renames its channel as well.
            channel.name = f.Name;
            f.SetValue(this, channel);
        }
    }
}
