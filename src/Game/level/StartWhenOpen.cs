using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Level;

/// <summary>Switches its target components on once the restaurant is open, then switches itself off.</summary>
public sealed class StartWhenOpen : Component
{
    public Restaurant? restaurant;
    public List<Component> targets = new();

    protected override void Update()
    {
        if (restaurant is null || !restaurant.restaurantOpen) return;
        foreach (var t in targets) t.enabled = true;
        enabled = false;
    }
}
