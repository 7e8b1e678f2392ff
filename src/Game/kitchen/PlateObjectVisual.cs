using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>Which model shows an item on a plate.</summary>
[Serializable]
public sealed class ItemSOItemGOPair
{
    // A class rather than a struct: template copies remap the model reference into the copy only for classes.
    public ItemSO? itemSO;
    public GameObject? itemGO;
}

/// <summary>
/// The models of a plate. Shown ingredient models are stacked in the fixed bottom-to-top order of
/// <see cref="ingredientGOs"/>, whatever order the items were added in; with the bun on the plate, the bun's halves
/// close the stack below and above.
/// </summary>
public class PlateObjectVisual : Component
{
    public GameObject? upperBunGO;
    public GameObject? lowerBunGO;

    /// <summary>Shown when the bun is on the plate; its <see cref="ItemObject.ItemTop"/> is where the first ingredient goes.</summary>
    public GameObject? combinedBunGO;

    /// <summary>Where the bottom of the stack sits.</summary>
    public Transform? lowestPosTF;

    /// <summary>The ingredient models, bottom to top; each carries an <see cref="ItemObject"/> that marks its top.</summary>
    public List<GameObject> ingredientGOs = new();

    public List<ItemSOItemGOPair> itemSOItemGOPairs = new();

    /// <summary>Where the next model goes during arrangement (world position).</summary>
    [NonSerialized] public Vector3 nextIngredientPos;

    /// <summary>Shows the model of the item (nothing when no pair matches) and restacks.</summary>
    public void AddItem(ItemSO itemSO)
    {
        FindModel(itemSO)?.SetActive(true);
        ArrangeIngredients();
    }

    /// <summary>Hides the model of the item and restacks.</summary>
    public void RemoveItem(ItemSO itemSO)
    {
        FindModel(itemSO)?.SetActive(false);
        ArrangeIngredients();
    }

    /// <summary>Hides every item's model.</summary>
    public void ResetPlateVisual()
    {
        foreach (var pair in itemSOItemGOPairs) pair.itemGO?.SetActive(false);
    }

    private GameObject? FindModel(ItemSO itemSO)
    {
        foreach (var pair in itemSOItemGOPairs)
            if (pair.itemSO == itemSO) return pair.itemGO;
        return null;
    }

    private void ArrangeIngredients()
    {
        if (lowestPosTF is null) return;
        nextIngredientPos = lowestPosTF.position;
        bool bun = combinedBunGO is not null && combinedBunGO.activeInHierarchy;
        if (bun)
        {
            if (lowerBunGO is not null) lowerBunGO.transform.position = lowestPosTF.position;
            var bunTop = combinedBunGO!.GetComponent<ItemObject>()?.ItemTop;
            if (bunTop is not null) nextIngredientPos = bunTop.position;
        }
        foreach (var model in ingredientGOs)
        {
            if (model is null || !model.activeInHierarchy) continue;
            model.transform.position = nextIngredientPos;
            var top = model.GetComponent<ItemObject>()?.ItemTop;
            if (top is not null) nextIngredientPos = top.position;
        }
        if (bun && upperBunGO is not null) upperBunGO.transform.position = nextIngredientPos;
    }
}
