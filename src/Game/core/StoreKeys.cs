namespace BistroBloom.Game.Core;

/// <summary>
/// The fixed keys of the settings store, spelled as stored (odd spellings included: changing one loses players'
/// progress). Station records and the kitchen upgrades list are stored under editor-set names instead.
/// Flags are integers: 1 for true, 0 for false; any non-zero value reads as true.
/// </summary>
public static class StoreKeys
{
    /// <summary>float: the coin balance.</summary>
    public const string COINS = "Coins";

    /// <summary>int: build index of the restaurant scene reached.</summary>
    public const string BUILD_INDEX = "BuildIndex";

    /// <summary>int flag, default 1: vibration on.</summary>
    public const string ENABLE_VIBRATION = "EnableVibration";

    /// <summary>int flag, default 0: order taking enabled in this restaurant.</summary>
    public const string ENABLE_ORDER_TAKING = "EnableOrderTaking";

    /// <summary>int flag, default 0: the restaurant was opened.</summary>
    public const string RESTAURANT_OPEN = "RestaurantOpen";

    /// <summary>string: local date and time of the last quit.</summary>
    public const string EXIT_TIME = "ExitTime";

    /// <summary>int, default 1: number of hired employees.</summary>
    public const string HIRED_EMPLOYEES = "HiredEmployees";

    /// <summary>float, default 0: walk speed the bought speed upgrades add to every employee of this restaurant.</summary>
    public const string EMPLOYEE_SPEED_BONUS = "EmployeeSpeedBonus";

    /// <summary>int, default 2: carrying capacity; the key is this prefix followed by the role name.</summary>
    public const string MAX_STORAGE = "MaxStorage";

    public const string MAX_STORAGE_PLAYER = MAX_STORAGE + "PLAYER";
    public const string MAX_STORAGE_EMPLOYEE = MAX_STORAGE + "EMPLOYEE";
    public const string MAX_STORAGE_CUSTOMER = MAX_STORAGE + "CUSTOMER";

    /// <summary>int flag, default 1: the kitchen is still locked.</summary>
    public const string KITCHEN_LOCKED = "KitchenLocked";

    /// <summary>string, record <c>IngredientsConfig</c>: the unlocked special ingredients.</summary>
    public const string UNLOCKED_ITEMS = "UnlockedItems";

    /// <summary>int, default -1: hair style last given to a customer of that look.</summary>
    public const string GIRL_HAIR_INDEX = "GirlHairIndex";
    public const string BOY_HAIR_INDEX = "BoyHairIndex";

    /// <summary>int flag, default 1: music on.</summary>
    public const string ENABLE_MUSIC = "EnableMusic";

    /// <summary>int flag, default 1: sound effects on.</summary>
    public const string ENABLE_SOUND_EFFECTS = "EnableSoundEffects";

    /// <summary>int flag, default 1: all audio on.</summary>
    public const string ENABLE_AUDIO_LISTENER = "EnableAudioListener";

    // The tutorial flags (int, default 0), named after the tutorial configuration's key fields.
    public const string KITCHEN_UNLOCK_PROMPT = "KithenUnlockPromtShown";
    public const string TAKE_ORDER_PROMPT = "TakeOrderPromptShown";
    public const string INVENTORY_PROMPT = "InventoryPromptShown";
    public const string MOVE_TO_HOT_PLATE_PROMPT = "MoveToHotPlatePromptShown";
    public const string MOVE_TO_STOVE_PROMPT = "MoveToStovePromptShown";
    public const string MOVE_TO_DELIVERY_PROMPT = "MoveToDeliveryPromptShown";
    public const string KITCHEN_UPGRADES_PROMPT = "KitchenUpgradesPromptShown";
    public const string KITCHEN_UPGRADES_UI_PROMPT = "_KitchenUpgradeUIPromptShown";
    public const string RENOVATE_PROMPT = "RenovatePromptShown";
    public const string RENOVATE_BTN_UNLOCKED = "RenovateBtnUnlocked";
    public const string BURGER_TUTORIAL_SHOWN = "BurgerTutorialShown";
    public const string FIRST_SPECIAL_ORDER_OT = "FirstSpecialOrderOT";
    public const string FIRST_SPECIAL_ORDER_INVENTORY = "FirstSpecialOrderInventory";
    public const string BURGER_SPECIAL_ORDER_INVENTORY = "BurgerSpecialOrderInventory";

    /// <summary>The fourteen tutorial keys in the order the tutorial configuration saves them.</summary>
    public static readonly IReadOnlyList<string> TutorialKeys = Array.AsReadOnly(new[]
    {
        KITCHEN_UNLOCK_PROMPT, TAKE_ORDER_PROMPT, INVENTORY_PROMPT, MOVE_TO_HOT_PLATE_PROMPT, MOVE_TO_STOVE_PROMPT,
        MOVE_TO_DELIVERY_PROMPT, KITCHEN_UPGRADES_PROMPT, KITCHEN_UPGRADES_UI_PROMPT, RENOVATE_PROMPT,
        RENOVATE_BTN_UNLOCKED, BURGER_TUTORIAL_SHOWN, FIRST_SPECIAL_ORDER_OT, FIRST_SPECIAL_ORDER_INVENTORY,
        BURGER_SPECIAL_ORDER_INVENTORY,
    });
}
