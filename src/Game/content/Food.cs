/*
 * Creates the items a run's kitchen and stations deal in, each with a price, an icon and a
 * template object to show it, and derives the priced dishes that stations sell. The constructor
 * does all the item making, through Make, which also records each item's model builder and
 * starting price in tables keyed by the item object. BuildModel and StationDish read those tables
 * later, so both know only items that Make produced. StationDish leaves the shared items
 * untouched: it prices a copy and caches the resulting order by restaurant and station.
 */
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Content;

/// <summary>The game's food: items with their icons and models, and the dishes the standard stations serve.</summary>
public sealed class Food
{
    private readonly GameHost _host;

    internal Food(GameHost host)
    {
        // Set before the first item, because Make asks the host for a template. The list and
        // tables declared further down are ready too, as field initializers run ahead of this
        // body.
        _host = host;

        // Dishes of the food stations.
        OrangeJuice = Drink("Orange Juice", 5f, Color.Hex(0xF6A531), Color.Hex(0xFFFFFF), tall: true);
        Coffee = Drink("Coffee", 6f, Color.Hex(0x6B4226), Color.Hex(0xF4EDE4), tall: false);
        Latte = Drink("Latte", 7f, Color.Hex(0xC89F7A), Color.Hex(0xFBE9D7), tall: false);
        Milkshake = Drink("Milkshake", 9f, Color.Hex(0xF3A6C0), Color.Hex(0xFFFFFF), tall: true);
        HotChocolate = Drink("Hot Chocolate", 12f, Color.Hex(0x5A3420), Color.Hex(0xE9D6C5), tall: false);
        Donut = Make("Donut", 7f, SpriteShape.Donut, Color.Hex(0xE8839B), go =>
        {
            Build.Part(go, "Ring", ShapeKind.Torus, new Vector3(0, 0.1f, 0), new Vector3(0.42f, 0.5f, 0.42f), Color.Hex(0xD9A066));
            Build.Part(go, "Glaze", ShapeKind.Torus, new Vector3(0, 0.14f, 0), new Vector3(0.40f, 0.35f, 0.40f), Color.Hex(0xE8839B));
        });
        CakeSlice = Make("Cake Slice", 14f, SpriteShape.Cake, Color.Hex(0xF7D1DC), go =>
        {
            Build.Box(go, "Sponge", new Vector3(0, 0.12f, 0), new Vector3(0.34f, 0.22f, 0.28f), Color.Hex(0xF3D9A4));
            Build.Box(go, "Cream", new Vector3(0, 0.25f, 0), new Vector3(0.35f, 0.06f, 0.29f), Color.Hex(0xF7D1DC));
            Build.Sphere(go, "Cherry", new Vector3(0, 0.31f, 0), new Vector3(0.08f, 0.08f, 0.08f), Color.Hex(0xC0203A));
        });
        PizzaSlice = Make("Pizza Slice", 10f, SpriteShape.Pizza, Color.Hex(0xF2C14E), go =>
        {
            Build.Box(go, "Crust", new Vector3(0, 0.04f, 0), new Vector3(0.42f, 0.06f, 0.34f), Color.Hex(0xD9A35B));
            Build.Box(go, "Cheese", new Vector3(0, 0.08f, 0), new Vector3(0.38f, 0.03f, 0.3f), Color.Hex(0xF5D36B));
            Build.Cylinder(go, "Pepperoni", new Vector3(0.06f, 0.1f, 0.04f), new Vector3(0.09f, 0.02f, 0.09f), Color.Hex(0xB23A2B));
        });
        IceCream = Make("Ice Cream", 8f, SpriteShape.Drop, Color.Hex(0xFBE3A1), go =>
        {
            var cone = Build.Part(go, "Cone", ShapeKind.Cone, new Vector3(0, 0.17f, 0), new Vector3(0.2f, 0.3f, 0.2f), Color.Hex(0xD9A35B));
            // The half turn about X puts the cone's wide end on top, turning about its own centre,
            // so it still spans y 0.02 to 0.32. The scoop reaches down to 0.25 and so sinks 0.07
            // into it.
            cone.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            Build.Sphere(go, "Scoop", new Vector3(0, 0.36f, 0), new Vector3(0.24f, 0.22f, 0.24f), Color.Hex(0xFBE3A1));
        });

        // Ingredients of the kitchen's special orders.
        Bun = Make("Bun", 2f, SpriteShape.Bun, Color.Hex(0xE0A458), go =>
            Build.Sphere(go, "Bun", new Vector3(0, 0.08f, 0), new Vector3(0.4f, 0.16f, 0.4f), Color.Hex(0xE0A458)));
        RawPatty = Make("Raw Patty", 1f, SpriteShape.Patty, Color.Hex(0xD9777A), go =>
            Build.Cylinder(go, "Patty", new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.08f, 0.36f), Color.Hex(0xD9777A)));
        CookedPatty = Make("Cooked Patty", 4f, SpriteShape.Patty, Color.Hex(0x7A4A2A), go =>
            Build.Cylinder(go, "Patty", new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.08f, 0.36f), Color.Hex(0x7A4A2A)));
        Lettuce = Make("Lettuce", 1f, SpriteShape.Leaf, Color.Hex(0x7CC45A), go =>
            Build.Cylinder(go, "Leaf", new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.03f, 0.4f), Color.Hex(0x7CC45A)));
        Cheese = Make("Cheese", 2f, SpriteShape.Slice, Color.Hex(0xF6C945), go =>
            Build.Box(go, "Slice", new Vector3(0, 0.015f, 0), new Vector3(0.34f, 0.02f, 0.34f), Color.Hex(0xF6C945)));
        Onion = Make("Onion", 1f, SpriteShape.Circle, Color.Hex(0xE9D3F0), go =>
            Build.Part(go, "Ring", ShapeKind.Torus, new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.12f, 0.3f), Color.Hex(0xE9D3F0)));
        Tomato = Make("Tomato", 1f, SpriteShape.Circle, Color.Hex(0xE2473B), go =>
            Build.Cylinder(go, "Slice", new Vector3(0, 0.02f, 0), new Vector3(0.32f, 0.03f, 0.32f), Color.Hex(0xE2473B)));
        Ketchup = Make("Ketchup", 1f, SpriteShape.Drop, Color.Hex(0xC9302C), go =>
            Build.Cylinder(go, "Sauce", new Vector3(0, 0.01f, 0), new Vector3(0.26f, 0.015f, 0.26f), Color.Hex(0xC9302C)));
        Mustard = Make("Mustard", 1f, SpriteShape.Drop, Color.Hex(0xE8B923), go =>
            Build.Cylinder(go, "Sauce", new Vector3(0, 0.01f, 0), new Vector3(0.26f, 0.015f, 0.26f), Color.Hex(0xE8B923)));
        Pastry = Make("Pastry", 6f, SpriteShape.Pastry, Color.Hex(0xE7B36A), go =>
            Build.RoundedBox(go, "Pastry", new Vector3(0, 0.08f, 0), new Vector3(0.36f, 0.14f, 0.26f), Color.Hex(0xE7B36A)));
        Cupcake = Make("Cupcake", 7f, SpriteShape.Cupcake, Color.Hex(0xF29CC2), go =>
        {
            Build.Cylinder(go, "Case", new Vector3(0, 0.09f, 0), new Vector3(0.26f, 0.18f, 0.26f), Color.Hex(0x8EC9E8));
            Build.Sphere(go, "Frosting", new Vector3(0, 0.22f, 0), new Vector3(0.3f, 0.2f, 0.3f), Color.Hex(0xF29CC2));
        });
        Croissant = Make("Croissant", 7f, SpriteShape.Croissant, Color.Hex(0xD99A4E), go =>
        {
            var c = Build.Part(go, "Croissant", ShapeKind.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.16f, 0.4f, 0.16f), Color.Hex(0xD99A4E));
            // A quarter turn about Z lays the capsule's long side, 0.4 along Y, down along X.
            c.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        });
    }

    public ItemSO OrangeJuice, Coffee, Latte, Milkshake, HotChocolate, Donut, CakeSlice, PizzaSlice, IceCream;
    public ItemSO Bun, RawPatty, CookedPatty, Lettuce, Cheese, Onion, Tomato, Ketchup, Mustard, Pastry, Cupcake, Croissant;

    /// <summary>
    /// In the order the constructor makes them, station dishes before ingredients. The priced
    /// copies from StationDish are not added.
    /// </summary>
    public readonly List<ItemSO> All = new();

    private readonly Dictionary<(string place, int station), OrderSO> _stationDishes = new();
    /// <summary>
    /// Keyed by object identity, so a copy with the same name and values is a different key and
    /// finds nothing here.
    /// </summary>
    private readonly Dictionary<ItemSO, (GameObject template, Action<GameObject> model)> _models = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The price each item was made with, kept apart because an item's rewardCost can change during
    /// play.
    /// </summary>
    private readonly Dictionary<ItemSO, float> _ownRewards = new(ReferenceEqualityComparer.Instance);

    /// <summary>Builds the item's model (as its own template shows it) under <paramref name="into"/>.</summary>
    internal void BuildModel(ItemSO item, GameObject into)
    {
        // An item that Make did not produce, such as a priced copy from StationDish, adds nothing
        // and raises no error.
        if (_models.TryGetValue(item, out var model)) model.model(into);
    }

    /// <summary>
    /// The dish a station of a restaurant serves: its item at the price that station's rank and the restaurant ask,
    /// and at least <paramref name="minReward"/>. Made once per run, so reloading a restaurant finds the same dish.
    /// </summary>
    public OrderSO StationDish(string place, int station, ItemSO item, float rewardScale, float minReward = 0f)
    {
        // Only the restaurant and station form the key. Once a dish is cached, a later call with
        // another item, scale or minimum still gets the first one.
        if (_stationDishes.TryGetValue((place, station), out var cached)) return cached;
        // A copy, so that this station's price does not change the item other users share. It
        // points to the same template and icon as the item.
        var priced = new ItemSO
        {
            name = item.name,
            itemName = item.itemName,
            // The item's own price: a kitchen ingredient's current reward is the restaurant's (see KitchenObjects).
            rewardCost = MathF.Max(MathF.Round(_ownRewards.GetValueOrDefault(item, item.rewardCost) * rewardScale), minReward),
            unlockCost = item.unlockCost,
            itemUnlocked = true,
            itemIcon = item.itemIcon,
            // The plain model: the kitchen serves some of these items on a plate of their own.
            itemPrefab = _models.TryGetValue(item, out var model) ? model.template : item.itemPrefab,
        };
        var order = new OrderSO { name = item.itemName, _orderName = item.itemName };
        order._orderItemSOList.Add(priced);
        order.CalculateItemReward();
        _stationDishes[(place, station)] = order;
        return order;
    }

    /// <summary>
    /// The liquid's colour also tints the icon. The cup's colour shows on the model only.
    /// </summary>
    private ItemSO Drink(string name, float reward, Color liquid, Color cup, bool tall) =>
        Make(name, reward, SpriteShape.Cup, liquid, go =>
        {
            // Heights follow from h. A tall cup is centred at 0.17, so it stands on y 0, and its
            // drink is a disc from 0.32 to 0.34, level with the rim. The straw runs from 0.32 to
            // 0.52, leaving 0.18 above the cup.
            float h = tall ? 0.34f : 0.24f;
            Build.Cylinder(go, "Cup", new Vector3(0, h / 2, 0), new Vector3(0.22f, h, 0.22f), cup);
            Build.Cylinder(go, "Drink", new Vector3(0, h - 0.01f, 0), new Vector3(0.19f, 0.02f, 0.19f), liquid);
            if (tall) Build.Cylinder(go, "Straw", new Vector3(0.04f, h + 0.08f, 0), new Vector3(0.03f, 0.2f, 0.03f), Color.Hex(0xE94F6B));
        });

    /// <summary>
    /// Item and template refer to each other, so the item is created first and gets its itemPrefab
    /// once the template is complete. The unlock cost is ten times the reward, as with Coffee: 6 to
    /// earn, 60 to unlock.
    /// </summary>
    private ItemSO Make(string name, float reward, SpriteShape icon, Color iconColor, Action<GameObject> model)
    {
        var item = new ItemSO
        {
            name = name,
            itemName = name,
            rewardCost = reward,
            unlockCost = reward * 10f,
            itemUnlocked = true,
            itemIcon = new Sprite(name, icon, iconColor),
        };
        var template = _host.CreateTemplate(name);
        // The same delegate is stored below for BuildModel, which therefore repeats only these
        // shapes, without the Top and Price children or the ItemObject. It must build under
        // whatever object it is given and keep no state between calls.
        model(template);
        var top = template.CreateChild("Top");
        top.transform.localPosition = new Vector3(0, 0.2f, 0);
        var priceGo = template.CreateChild("Price");
        var price = priceGo.AddComponent<WorldLabel>();
        price.offset = new Vector3(0, 0.55f, 0);
        price.fontSize = 18;
        price.color = Color.Hex(0xFFE066);
        // The price label starts hidden, and nothing in this class shows it or gives it a text.
        price.visible = false;
        var obj = template.AddComponent<ItemObject>();
        obj.itemSO = item;
        obj.itemTopTF = top.transform;
        obj.itemPriceText = price;
        item.itemPrefab = template;
        _models[item] = (template, model);
        _ownRewards[item] = reward;
        All.Add(item);
        return item;
    }
}
