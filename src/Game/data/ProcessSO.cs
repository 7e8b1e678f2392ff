using BistroBloom.Engine.Assets;

namespace BistroBloom.Game.Data;

/// <summary>One cooking step of a processor: an input item becomes an output item after a time.</summary>
[AssetMenu("New Process SO", "Game SOs/ New Process SO")]
public class ProcessSO : DataAsset
{
    public ItemSO? _inputItemSO;
    public ItemSO? _outputItemSO;

    /// <summary>Seconds the step takes.</summary>
    public float _processTime;
}
