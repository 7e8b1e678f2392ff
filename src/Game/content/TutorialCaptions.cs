/*
 * Keeps the tutorial's wording in one place, as constants that TutorialContent hands to its prompt
 * spots and as a filled TutorialGuide.Captions object that Hints builds for the guide. Open,
 * UnlockStation and UnpackUnit carry a {0} that string.Format fills, in OpenRestaurant and
 * Station, so they must not be shown raw. Several constants serve both a prompt and a hint, among
 * them ToPantry, PickItem and ConfirmOrder, so rewording one changes both places. The code holds
 * no changing state, and its methods can be called in any order.
 */
using BistroBloom.Game.Tutorial;

namespace BistroBloom.Game.Content;

/// <summary>
/// Every word the tutorial says: the captions of its prompts and of the guide's hints, short and friendly, each
/// telling a new player what to tap (or where to walk) and why. The station lines are made once per station when
/// the restaurant is built.
/// </summary>
internal static class TutorialCaptions
{
    // ----- the prompts -----
    public const string KitchenUnlock = "Open the kitchen to cook for special guests";
    public const string Unpack = "Tap the crate to unpack it";
    public const string TakeOrder = "Special guests are here: take their orders!";
    public const string PickItem = "Pick what the guest ordered";
    /// <summary>
    /// This and OnNextPage belong to no single spot: TutorialContent stores them as the tab and
    /// page captions of the TutorialUI.
    /// </summary>
    public const string OnThisTab = "Find it on this tab";
    public const string OnNextPage = "Find it on the next page";
    public const string UnlockItem = "Unlock it for the guest";
    public const string ConfirmOrder = "Confirm the order";
    public const string ToPantry = "Drag anywhere (or use the arrow keys) to walk the chef to the pantry";
    public const string PantryItem = "Take what the order needs";
    public const string PantryTake = "Tap TAKE to carry it";
    public const string ToHotPlate = "Put it on the plate";
    public const string ToStove = "Cook the patty on the stove";
    public const string ToDelivery = "Take the plate to the delivery counter";
    public const string BurgerTab = "The burger is on this tab";
    /// <summary>
    /// Shares one spot with PickBun: this is the spot's locked caption, PickBun its normal one. The
    /// two patty lines are paired in the same way.
    /// </summary>
    public const string UnlockBun = "Unlock the bun: tap once to buy it";
    public const string PickBun = "Pick the bun";
    public const string UnlockPatty = "Unlock the patty: tap once to buy it";
    public const string PickPatty = "Pick the patty";
    public const string PantryBurgerTab = "Burger parts are on this tab";
    public const string PantryBun = "Take a bun";
    public const string PantryPatty = "Take a raw patty to cook";
    public const string KitchenUpgrades = "Buy kitchen upgrades here";
    /// <summary>
    /// The renovate spot is built with this line, while Renovate is stored apart as the ready
    /// caption.
    /// </summary>
    public const string RenovateLater = "Get every station to its top, then renovate here";
    public const string Renovate = "Every station is at its top: renovate!";

    // ----- the guide's hints -----
    public const string Open = "Open your {0}!";
    public const string Collect = "Collect your earnings";
    public const string CollectAway = "Collect what you earned while away";
    public const string RenovateNow = "Renovate into the next restaurant!";
    /// <summary>
    /// Hints maps this one, not RenovateLater, to the guide's renovateLater field.
    /// </summary>
    public const string RenovateNotYet = "Not yet: close this for now";
    public const string ShopCard = "Buy this upgrade";
    public const string ShopClose = "Nothing to buy yet: close the shop";
    public const string BuyKitchen = "Buy the kitchen";
    public const string UpgradeNow = "Upgrade to earn more per order";
    /// <summary>
    /// Used for both upgradeLater and unlockLater, so the words have to suit either menu.
    /// </summary>
    public const string PanelLater = "Close this for now";
    public const string UnlockNow = "Buy it to start selling";
    public const string TakeOrders = "Take the special guests' orders";
    public const string UnpackWaiter = "Unpack your new waiter";
    public const string TakeBack = "Not ordered: tap to put it back";
    public const string Bin = "Burnt! Drop it in the bin";
    public const string PlateBack = "Put the plate back on the hot plate";
    public const string PickPlate = "Pick up the plate";
    public const string WalkToPlate = "Walk to the hot plate to pick up the plate";
    public const string TakeFromStove = "Take the patty off the stove";
    public const string StepBack = "Step back, then bring the plate again";
    public const string StoveAgain = "Step back, then walk up to the stove again";

    // ----- a station's own lines -----
    public const string UnlockStation = "Tap to unlock the {0}";
    /// <summary>
    /// Reads the same as UpgradeNow but is a separate constant: this one goes out through Station,
    /// the other through Hints. Change both to keep them alike.
    /// </summary>
    public const string UpgradeStation = "Upgrade to earn more per order";
    public const string UpgradeTables = "Upgrade for more tables and more guests";
    public const string UnpackUnit = "Unpack the new {0}";
    /// <summary>
    /// The plural goes into the unlock line and the singular into the unpack line, because a crate
    /// holds one: "Tap to unlock the tables", then "Unpack the new table".
    /// </summary>
    public const string Tables = "tables";
    public const string Table = "table";

    // What a dish's station is called and the machine that makes it; a dish not listed has a stand and a display.
    private static readonly (string Dish, string Station, string Machine)[] Stations =
    {
        ("Orange Juice", "juice bar", "juicer"),
        ("Coffee", "coffee bar", "coffee machine"),
        ("Latte", "latte bar", "coffee machine"),
        ("Hot Chocolate", "cocoa bar", "cocoa machine"),
        ("Milkshake", "shake bar", "shake mixer"),
        ("Ice Cream", "ice cream stand", "ice cream freezer"),
        ("Pizza Slice", "pizza counter", "pizza oven"),
    };

    /// <summary>The words of the guide's hints.</summary>
    public static TutorialGuide.Captions Hints() => new()
    {
        renovate = Renovate, renovateNow = RenovateNow, renovateLater = RenovateNotYet,
        shopCard = ShopCard, shopClose = ShopClose, buyKitchen = BuyKitchen, openKitchen = KitchenUnlock, upgrades = KitchenUpgrades,
        upgradeNow = UpgradeNow, upgradeLater = PanelLater, unlockNow = UnlockNow, unlockLater = PanelLater,
        takeOrders = TakeOrders, unpackWaiter = UnpackWaiter,
        takeBack = TakeBack, unlockItem = UnlockItem, pickItem = PickItem, confirmOrder = ConfirmOrder, pantryItem = PantryItem, pantryTake = PantryTake,
        bin = Bin, deliver = ToDelivery, plateBack = PlateBack, pickPlate = PickPlate, walkToPlate = WalkToPlate, takeFromStove = TakeFromStove, stoveAgain = StoveAgain,
        onPlate = ToHotPlate, cook = ToStove, toPantry = ToPantry, stepBack = StepBack,
    };

    /// <summary>"Open your diner!": the last word of the restaurant's sign.</summary>
    public static string OpenRestaurant(string signName)
    {
        // With "Corner Diner" the space is at 6, so the slice starts at 7 and gives "diner". A
        // name without a space gives -1, so the slice starts at 0 and takes the whole name.
        int space = signName.LastIndexOf(' ');
        return string.Format(Open, signName[(space + 1)..].ToLowerInvariant());
    }

    /// <summary>The lines of a station that sells <paramref name="dish"/> (none: the tables).</summary>
    public static (string Unlock, string Upgrade, string Unpack) Station(string? dish)
    {
        // A station without a dish is the tables, which have their own upgrade line about guests
        // instead of earnings.
        if (dish is null) return (string.Format(UnlockStation, Tables), UpgradeTables, string.Format(UnpackUnit, Table));
        // Fallback names for a dish missing from the table: "Bagel" becomes "bagel stand" and
        // "bagel display". They are set first so that the loop has only to replace them on a
        // match.
        string station = dish.ToLowerInvariant() + " stand", machine = dish.ToLowerInvariant() + " display";
        foreach (var (name, place, maker) in Stations)
        {
            // The comparison is exact and minds upper and lower case, so a dish renamed in the
            // game data drops to the fallback names unless its row here is renamed too.
            if (name != dish) continue;
            station = place;
            machine = maker;
        }
        return (string.Format(UnlockStation, station), UpgradeStation, string.Format(UnpackUnit, machine));
    }
}
