using BistroBloom.Engine;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Content;

/// <summary>
/// The data assets of one run (items, orders, settings, channels): made once and shared by every scene.
/// Tests make a fresh one.
/// </summary>
public sealed class ContentCatalogue
{
    public ContentCatalogue(GameHost host)
    {
        Host = host;
        Channels = new Channels();
        Food = new Food(host);
        Recipes = new Recipes(Food);
        GameSettings = new GameSettings { name = "Game Settings" };
        TutorialConfig = new TutorialConfig { name = "Tutorial Config" };
        Prefabs = new Prefabs(this);
        Menus = new MenuAssets(this);
        Kitchen = new KitchenItems(host, Food);
        foreach (var layer in PhysicsLayers.All) host.Physics.Layers.Add(layer);
        int wall = host.Physics.NameToLayer(PhysicsLayers.Wall);
        for (int other = 0; other < Engine.Physics.LayerTable.Count; other++) host.Physics.Layers.IgnoreLayerCollision(wall, other);
        int card = host.Physics.NameToLayer(PhysicsLayers.OrderCard);
        for (int other = 0; other < Engine.Physics.LayerTable.Count; other++)
            if (other != card) host.Physics.Layers.IgnoreLayerCollision(card, other);
    }

    public GameHost Host { get; }
    public Channels Channels { get; }
    public Food Food { get; }
    public Recipes Recipes { get; }
    public GameSettings GameSettings { get; }
    public TutorialConfig TutorialConfig { get; }
    public Prefabs Prefabs { get; }
    public MenuAssets Menus { get; }
    public KitchenItems Kitchen { get; }

    /// <summary>Each restaurant's kitchen upgrade shop, made when the restaurant is first built.</summary>
    internal Dictionary<string, UpgradesContent.Shop> Shops { get; } = new();
}
