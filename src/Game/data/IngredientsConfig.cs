using BistroBloom.Engine.Assets;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Data;

/// <summary>
/// The unlocked special ingredients, stored under "UnlockedItems": the item names in the order they were unlocked.
/// Behaviour lives in other parts of this class.
/// </summary>
[Serializable]
public partial class IngredientsConfig : IStoredRecord
{
    [SerializeField] internal List<string> _unlockedItems;

    public IngredientsConfig() => _unlockedItems = new List<string>();

    /// <summary>Takes <paramref name="defaultIngredients"/> itself as the list (no copy).</summary>
    public IngredientsConfig(List<string> defaultIngredients) => _unlockedItems = defaultIngredients;
}
