using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Kitchen;

/// <summary>How every kitchen surface (counter, stove, hot plate, delivery counter) lays an item on its top spot.</summary>
internal static class CounterTop
{
    /// <summary>Makes <paramref name="item"/> a child of <paramref name="top"/> at its origin, turned as the spot is.</summary>
    public static void Place(GameObject item, Transform top)
    {
        item.transform.SetParent(top, false);
        item.transform.localPosition = Vector3.Zero;
        item.transform.localRotation = top.localRotation;
    }
}
