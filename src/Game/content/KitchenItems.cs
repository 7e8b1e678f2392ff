using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Content;

/// <summary>
/// What the kitchens of every restaurant share, made once per run: the burger plate, the bakery items served on a
/// plate of their own, the burnt patty, the stove's recipes and the pantry's menu. The kitchen's ingredients come
/// and go through pools, so their templates carry a pooled-object component.
/// </summary>
public sealed class KitchenItems
{
    private readonly GameHost _host;
    private readonly Food _food;

    internal KitchenItems(GameHost host, Food food)
    {
        _host = host;
        _food = food;

        foreach (var item in new[] { food.Bun, food.RawPatty, food.CookedPatty, food.Lettuce, food.Cheese, food.Onion, food.Tomato, food.Ketchup, food.Mustard })
            Pooled(item.itemPrefab!);
        Upgradable = new[] { food.Pastry, food.Cupcake, food.Croissant, food.Bun, food.RawPatty, food.CookedPatty, food.Lettuce, food.Cheese, food.Onion, food.Tomato, food.Ketchup, food.Mustard };
        BaseRewards = Array.ConvertAll(Upgradable, i => i.rewardCost);
        BaseUnlockCosts = Array.ConvertAll(Upgradable, i => i.unlockCost);

        BurntPatty = new ItemSO
        {
            name = "Burnt Patty",
            itemName = "Burnt Patty",
            itemUnlocked = true,
            itemIcon = new Sprite("Burnt Patty", SpriteShape.Patty, Color.Hex(0x2E211B)),
        };
        var burnt = Pooled(host.CreateTemplate("Burnt Patty"));
        Build.Cylinder(burnt, "Patty", new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.08f, 0.36f), Color.Hex(0x2E211B));
        Build.Sphere(burnt, "Smoke", new Vector3(0.05f, 0.3f, 0), new Vector3(0.16f, 0.16f, 0.16f), Color.Hex(0x8C8C8C));
        Item(burnt, BurntPatty);

        Plate = new ItemSO
        {
            name = "Plate",
            itemName = "Plate",
            itemUnlocked = true,
            itemIcon = new Sprite("Plate", SpriteShape.Plate, Color.White),
        };
        Plate.itemPrefab = BurgerPlate(Plate);

        // Bakery orders are served as they come out of the pantry: a plate holding the pastry.
        foreach (var item in new[] { food.Pastry, food.Cupcake, food.Croissant })
            item.itemPrefab = BakeryPlate(item);

        Grill = new ProcessSO { name = "Grill Patty", _inputItemSO = food.RawPatty, _outputItemSO = food.CookedPatty, _processTime = Balance.PattyCookTime };
        Burn = new ProcessSO { name = "Burn Patty", _inputItemSO = food.CookedPatty, _outputItemSO = BurntPatty, _processTime = Balance.PattyBurnTime };

        DirectDelivery = new[] { food.Pastry, food.Cupcake, food.Croissant };
        FirstProcessing = new[] { food.RawPatty };
        NeedHotPlate = new[] { food.Bun, food.CookedPatty, food.Cheese, food.Lettuce, food.Tomato, food.Onion, food.Ketchup, food.Mustard };

        InventoryMenu = new MenuSO { name = "Inventory Menu" };
        InventoryMenu._filterSOs.Add(Filter("Burger", FilterType.BURGER, food.Bun));
        InventoryMenu._filterSOs.Add(Filter("Meat", FilterType.MEAT, food.RawPatty));
        InventoryMenu._filterSOs.Add(Filter("Toppings", FilterType.TOPPING, food.Cheese, food.Lettuce, food.Tomato, food.Onion));
        InventoryMenu._filterSOs.Add(Filter("Sauces", FilterType.SAUCE, food.Ketchup, food.Mustard));
        InventoryMenu._filterSOs.Add(Filter("Bakery", FilterType.BAKERY, food.Pastry, food.Cupcake, food.Croissant));
        Pantry = InventoryMenu.GetAllItems();
        // What the chef may carry into the pantry beyond its menu, so that a choice made with it pre-chosen keeps it.
        Pantry.Add(food.CookedPatty);
        Pantry.Add(BurntPatty);
    }

    /// <summary>The burger plate: accepts the bun, the cooked patty, the toppings and the sauces, each once.</summary>
    public ItemSO Plate { get; }

    public ItemSO BurntPatty { get; }

    /// <summary>Raw patty to cooked patty on the stove.</summary>
    public ProcessSO Grill { get; }

    /// <summary>A cooked patty left on the stove burns.</summary>
    public ProcessSO Burn { get; }

    /// <summary>The pantry's menu: its tabs and items.</summary>
    public MenuSO InventoryMenu { get; }

    /// <summary>Everything the pantry hands out: its menu's items in menu order, then the stove's outputs.</summary>
    public List<ItemSO> Pantry { get; }

    /// <summary>The items the reward upgrades act on, in the order of the item upgrades' fields, and their rewards at the start of the run.</summary>
    public ItemSO[] Upgradable { get; }
    public float[] BaseRewards { get; }
    public float[] BaseUnlockCosts { get; }

    public ItemSO[] DirectDelivery { get; }
    public ItemSO[] FirstProcessing { get; }
    public ItemSO[] NeedHotPlate { get; }

    /// <summary>The kitchen unit templates once fitted with their interactables, by kind and look.</summary>
    internal readonly Dictionary<(string kind, RestaurantTheme theme), GameObject> Units = new();

    /// <summary>The icon template of the hot plate panel, made with the first panel.</summary>
    internal GameObject? HotPlateIcon;

    /// <summary>The pantry menu's tab and item cell templates, made with the first menu.</summary>
    internal GameObject? PantryTab, PantryItem;

    private static GameObject Pooled(GameObject template)
    {
        if (template.GetComponent<PooledSceneObject>() is null) template.AddComponent<PooledSceneObject>();
        return template;
    }

    private static ItemObject Item(GameObject template, ItemSO item)
    {
        var top = Build.Child(template, "Top", new Vector3(0, 0.2f, 0));
        var obj = template.AddComponent<ItemObject>();
        obj.itemSO = item;
        obj.itemTopTF = top.transform;
        item.itemPrefab = template;
        return obj;
    }

    private static FilterSO Filter(string title, FilterType type, params ItemSO[] items)
    {
        var filter = new FilterSO
        {
            name = title,
            _filterName = title,
            _filterType = type,
            _filterEnableIcon = items[0].itemIcon,
            _filterDisableIcon = items[0].itemIcon is { } icon ? new Sprite(icon.name + " Off", icon.Shape, Color.Lerp(icon.Color, Color.Gray, 0.6f)) : null,
        };
        filter._filterItemSOList.AddRange(items);
        return filter;
    }

    // ----- plates -----

    private GameObject BurgerPlate(ItemSO plateSO)
    {
        var f = _food;
        var t = Pooled(_host.CreateTemplate("Burger Plate"));
        Dish(t);
        var visual = t.AddComponent<PlateObjectVisual>();
        var lowest = Build.Child(t, "Lowest", new Vector3(0, 0.05f, 0));
        visual.lowestPosTF = lowest.transform;

        var bun = Build.Child(t, "Bun", new Vector3(0, 0.05f, 0));
        var bunTop = Build.Child(bun, "Top", new Vector3(0, 0.09f, 0));
        bun.AddComponent<ItemObject>().itemTopTF = bunTop.transform;
        var bunColor = Color.Hex(0xE0A458);
        visual.lowerBunGO = Build.Cylinder(bun, "Lower Bun", Vector3.Zero, new Vector3(0.42f, 0.09f, 0.42f), bunColor);
        // The models sit on their origin: the bun's lower half is a slice centred half its height up.
        Offset(visual.lowerBunGO, new Vector3(0, 0.045f, 0));
        visual.upperBunGO = Build.Child(bun, "Upper Bun", new Vector3(0, 0.3f, 0));
        Build.Sphere(visual.upperBunGO, "Dome", new Vector3(0, 0.07f, 0), new Vector3(0.44f, 0.2f, 0.44f), bunColor);
        Build.Sphere(visual.upperBunGO, "Seeds", new Vector3(0, 0.155f, 0), new Vector3(0.2f, 0.04f, 0.2f), Color.Hex(0xF8E7C0));
        visual.combinedBunGO = bun;
        Pair(visual, f.Bun, bun);

        Layer(visual, f.CookedPatty, "Cooked Patty", 0.09f, go => Build.Cylinder(go, "Patty", new Vector3(0, 0.045f, 0), new Vector3(0.42f, 0.09f, 0.42f), Color.Hex(0x7A4A2A)));
        Layer(visual, f.Cheese, "Cheese", 0.025f, go => Build.Box(go, "Slice", new Vector3(0, 0.012f, 0), new Vector3(0.4f, 0.025f, 0.4f), Color.Hex(0xF6C945)));
        Layer(visual, f.Lettuce, "Lettuce", 0.035f, go => Build.Cylinder(go, "Leaf", new Vector3(0, 0.017f, 0), new Vector3(0.48f, 0.035f, 0.48f), Color.Hex(0x7CC45A)));
        Layer(visual, f.Tomato, "Tomato", 0.035f, go => Build.Cylinder(go, "Slice", new Vector3(0, 0.017f, 0), new Vector3(0.38f, 0.035f, 0.38f), Color.Hex(0xE2473B)));
        Layer(visual, f.Onion, "Onion", 0.03f, go => Build.Part(go, "Ring", ShapeKind.Torus, new Vector3(0, 0.015f, 0), new Vector3(0.34f, 0.1f, 0.34f), Color.Hex(0xE9D3F0)));
        Layer(visual, f.Ketchup, "Ketchup", 0.02f, go => Build.Cylinder(go, "Sauce", new Vector3(0, 0.01f, 0), new Vector3(0.3f, 0.02f, 0.3f), Color.Hex(0xC9302C)));
        Layer(visual, f.Mustard, "Mustard", 0.02f, go => Build.Cylinder(go, "Sauce", new Vector3(0, 0.01f, 0), new Vector3(0.26f, 0.02f, 0.26f), Color.Hex(0xE8B923)));

        var plate = t.AddComponent<PlateObject>();
        plate.itemSO = plateSO;
        plate.itemTopTF = Build.Child(t, "Top", new Vector3(0, 0.6f, 0)).transform;
        plate.itemPriceText = PriceLabel(t);
        plate._plateVisual = visual;
        plate._validItemSO.AddRange(new[] { f.Bun, f.CookedPatty, f.Cheese, f.Lettuce, f.Tomato, f.Onion, f.Ketchup, f.Mustard });
        return t;
    }

    private GameObject BakeryPlate(ItemSO item)
    {
        var t = Pooled(_host.CreateTemplate(item.itemName + " Plate"));
        Dish(t);
        var visual = t.AddComponent<PlateObjectVisual>();
        visual.lowestPosTF = Build.Child(t, "Lowest", new Vector3(0, 0.05f, 0)).transform;
        var model = Build.Child(t, item.itemName, new Vector3(0, 0.05f, 0));
        _food.BuildModel(item, model);
        model.SetActive(false);
        visual.ingredientGOs.Add(model);
        Pair(visual, item, model);
        var plate = t.AddComponent<PlateObject>();
        plate.itemSO = item;
        plate.itemTopTF = Build.Child(t, "Top", new Vector3(0, 0.5f, 0)).transform;
        plate.itemPriceText = PriceLabel(t);
        plate._plateVisual = visual;
        plate._validItemSO.Add(item);
        return t;
    }

    private static void Dish(GameObject t)
    {
        Build.Cylinder(t, "Dish", new Vector3(0, 0.02f, 0), new Vector3(0.62f, 0.04f, 0.62f), Color.White);
        Build.Cylinder(t, "Rim", new Vector3(0, 0.035f, 0), new Vector3(0.66f, 0.012f, 0.66f), Color.Hex(0x8EC9E8));
    }

    // One ingredient layer of the burger: a model of the given height with its top marked.
    private static void Layer(PlateObjectVisual visual, ItemSO item, string name, float height, Action<GameObject> model)
    {
        var go = Build.Child(visual.gameObject, name, Vector3.Zero);
        model(go);
        var top = Build.Child(go, "Top", new Vector3(0, height, 0));
        go.AddComponent<ItemObject>().itemTopTF = top.transform;
        go.SetActive(false);
        visual.ingredientGOs.Add(go);
        Pair(visual, item, go);
    }

    private static void Pair(PlateObjectVisual visual, ItemSO item, GameObject model)
    {
        model.SetActive(false);
        visual.itemSOItemGOPairs.Add(new ItemSOItemGOPair { itemSO = item, itemGO = model });
    }

    private static void Offset(GameObject part, Vector3 by)
    {
        var r = part.GetComponent<ShapeRenderer>();
        if (r is not null) r.offset = by;
        part.transform.localPosition = Vector3.Zero;
    }

    private static WorldLabel PriceLabel(GameObject t)
    {
        var label = Build.Child(t, "Price", Vector3.Zero).AddComponent<WorldLabel>();
        label.offset = new Vector3(0, 0.7f, 0);
        label.fontSize = 18;
        label.color = Color.Hex(0xFFE066);
        label.visible = false;
        return label;
    }
}
