using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>Sends an item object that has been used up (put onto a plate, cooked, thrown away) back where it came from.</summary>
internal static class ItemPool
{
    /// <summary>Back to its pool when it has one (hidden there); otherwise recycled (a copy made by Host.Spawn waits for reuse, anything else is destroyed).</summary>
    public static void Return(GameObject item)
    {
        if (item is null) return;
        var pooled = item.GetComponent<PooledSceneObject>();
        if (pooled is not null && pooled.PoolManager is not null) pooled.ReturnObjectToPool();
        else item.Host.Recycle(item);
    }
}
