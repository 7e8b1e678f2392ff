/*
 * Keeps the tutorial's progress as plain bool fields in a shared asset and copies them to and from
 * a settings store that the caller passes in. Each flag has one key constant, and SaveConfig and
 * LoadConfig pair the same field with the same key. Other code reads and sets the fields directly,
 * so a change lives only in memory until SaveConfig runs. LoadConfig has to come before the first
 * save, because a save writes the whole set and not just the flag that changed.
 */
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Data;

/// <summary>
/// Which tutorial prompts and tutorial orders have been shown. Whoever sets a flag saves right after; the level
/// manager loads them at every scene creation. The keys are never deleted, so the tutorial never repeats.
/// The settings store is passed in because assets are shared data and belong to no host.
/// </summary>
[AssetMenu("New Tutorial Config", "Tutorial Config")]
public class TutorialConfig : DataAsset
{
    /// <summary>
    /// These constants only alias StoreKeys, so the stored names are decided there. Changing a
    /// key's text there makes LoadConfig miss the value saved under the old text and read false.
    /// </summary>
    private const string KITCHEN_UNLOCK_PROMPT = StoreKeys.KITCHEN_UNLOCK_PROMPT;
    private const string TAKE_ORDER_PROMPT = StoreKeys.TAKE_ORDER_PROMPT;
    private const string INVENTORY_PROMPT = StoreKeys.INVENTORY_PROMPT;
    private const string MOVE_TO_HOT_PLATE_PROMPT = StoreKeys.MOVE_TO_HOT_PLATE_PROMPT;
    private const string MOVE_TO_STOVE_PROMPT = StoreKeys.MOVE_TO_STOVE_PROMPT;
    private const string MOVE_TO_DELIVERY_PROMPT = StoreKeys.MOVE_TO_DELIVERY_PROMPT;
    private const string KITCHEN_UPGRADES_PROMPT = StoreKeys.KITCHEN_UPGRADES_PROMPT;
    private const string KITCHEN_UPGRADES_UI_PROMPT = StoreKeys.KITCHEN_UPGRADES_UI_PROMPT;
    private const string RENOVATE_PROMPT = StoreKeys.RENOVATE_PROMPT;
    private const string RENOVATE_BTN_UNLOCKED = StoreKeys.RENOVATE_BTN_UNLOCKED;
    private const string BURGER_TUTORIAL_SHOWN = StoreKeys.BURGER_TUTORIAL_SHOWN;
    private const string FIRST_SPECIAL_ORDER_OT = StoreKeys.FIRST_SPECIAL_ORDER_OT;
    private const string FIRST_SPECIAL_ORDER_INVENTORY = StoreKeys.FIRST_SPECIAL_ORDER_INVENTORY;
    private const string BURGER_SPECIAL_ORDER_INVENTORY = StoreKeys.BURGER_SPECIAL_ORDER_INVENTORY;

    /// <summary>
    /// The fields are independent: setting one neither changes another nor writes to the store.
    /// </summary>
    public bool _kithenUnlockPromtShown;
    public bool _takeOrderPromptShown;
    public bool _inventoryPromptShown;
    public bool _moveToHotPlatePromptShown;
    public bool _moveToStovePromptShown;
    public bool _moveToDeliveryPromptShown;
    public bool _kitchenUpgradesPromptShown;
    public bool _kitchenUpgradeUIPromptShown;
    public bool _renovatePromptShown;
    public bool _renovateBtnUnlocked;
    public bool _burgerTutorialShown;
    public bool _firstSpecialOrderOT;
    public bool _firstSpecialOrderInventory;
    public bool _burgerSpecialOrderInventory;

    /// <summary>Writes all fourteen flags, 1 or 0 each.</summary>
    public void SaveConfig(SettingsStore settings)
    {
        // Writes the in-memory value even when it is false. If the store holds 1 for this key and
        // the asset was not loaded first, saving after setting only _takeOrderPromptShown would
        // put 0 here and lose the earlier progress.
        settings.SetFlag(KITCHEN_UNLOCK_PROMPT, _kithenUnlockPromtShown);
        settings.SetFlag(TAKE_ORDER_PROMPT, _takeOrderPromptShown);
        settings.SetFlag(INVENTORY_PROMPT, _inventoryPromptShown);
        settings.SetFlag(MOVE_TO_HOT_PLATE_PROMPT, _moveToHotPlatePromptShown);
        settings.SetFlag(MOVE_TO_STOVE_PROMPT, _moveToStovePromptShown);
        settings.SetFlag(MOVE_TO_DELIVERY_PROMPT, _moveToDeliveryPromptShown);
        settings.SetFlag(KITCHEN_UPGRADES_PROMPT, _kitchenUpgradesPromptShown);
        settings.SetFlag(KITCHEN_UPGRADES_UI_PROMPT, _kitchenUpgradeUIPromptShown);
        settings.SetFlag(RENOVATE_PROMPT, _renovatePromptShown);
        settings.SetFlag(RENOVATE_BTN_UNLOCKED, _renovateBtnUnlocked);
        settings.SetFlag(BURGER_TUTORIAL_SHOWN, _burgerTutorialShown);
        settings.SetFlag(FIRST_SPECIAL_ORDER_OT, _firstSpecialOrderOT);
        settings.SetFlag(FIRST_SPECIAL_ORDER_INVENTORY, _firstSpecialOrderInventory);
        settings.SetFlag(BURGER_SPECIAL_ORDER_INVENTORY, _burgerSpecialOrderInventory);
    }

    /// <summary>Reads all fourteen flags; a missing key reads false, any non-zero value true.</summary>
    public void LoadConfig(SettingsStore settings)
    {
        // Replaces whatever the field holds, so a flag set but not saved is lost here. For
        // example, _takeOrderPromptShown set to true without SaveConfig goes back to false if its
        // key is missing. With an empty store all the flags become false, which also clears values
        // left in the shared asset by an earlier scene.
        _kithenUnlockPromtShown = settings.GetFlag(KITCHEN_UNLOCK_PROMPT, false);
        _takeOrderPromptShown = settings.GetFlag(TAKE_ORDER_PROMPT, false);
        _inventoryPromptShown = settings.GetFlag(INVENTORY_PROMPT, false);
        _moveToHotPlatePromptShown = settings.GetFlag(MOVE_TO_HOT_PLATE_PROMPT, false);
        _moveToStovePromptShown = settings.GetFlag(MOVE_TO_STOVE_PROMPT, false);
        _moveToDeliveryPromptShown = settings.GetFlag(MOVE_TO_DELIVERY_PROMPT, false);
        _kitchenUpgradesPromptShown = settings.GetFlag(KITCHEN_UPGRADES_PROMPT, false);
        _kitchenUpgradeUIPromptShown = settings.GetFlag(KITCHEN_UPGRADES_UI_PROMPT, false);
        _renovatePromptShown = settings.GetFlag(RENOVATE_PROMPT, false);
        _renovateBtnUnlocked = settings.GetFlag(RENOVATE_BTN_UNLOCKED, false);
        _burgerTutorialShown = settings.GetFlag(BURGER_TUTORIAL_SHOWN, false);
        _firstSpecialOrderOT = settings.GetFlag(FIRST_SPECIAL_ORDER_OT, false);
        _firstSpecialOrderInventory = settings.GetFlag(FIRST_SPECIAL_ORDER_INVENTORY, false);
        // A further flag needs its line here and in SaveConfig under the same key; with only one
        // of the two it would not survive a reload.
        _burgerSpecialOrderInventory = settings.GetFlag(BURGER_SPECIAL_ORDER_INVENTORY, false);
    }
}
