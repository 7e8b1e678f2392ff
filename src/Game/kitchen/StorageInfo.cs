/*
 * Pairs two Storage values into the situation that StorageActionPair.TryInteraction compares field
 * by field; an entry's calls run only when both sides match.
 */
namespace BistroBloom.Game.Kitchen;

/// <summary>A hot plate's situation: what the actor holds and what the hot plate holds.</summary>
[Serializable]
public class StorageInfo
{
    public Storage _interactorStorage;
    public Storage _counterStorage;

    /// <summary>
    /// Both fields start as EMPTY, the enum's zero value.
    /// </summary>
    public StorageInfo() { }

    public StorageInfo(Storage interactorStorage, Storage counterStorage)
    {
        _interactorStorage = interactorStorage;
        _counterStorage = counterStorage;
    }

    public void ClearStorageInfo()
    {
        _interactorStorage = Storage.EMPTY;
        _counterStorage = Storage.EMPTY;
    }

    /// <summary>
    /// One occupied side is enough for false: (PLATE, EMPTY) is not empty.
    /// </summary>
    public bool StorageInfoEmpty() => _interactorStorage == Storage.EMPTY && _counterStorage == Storage.EMPTY;

    public override string ToString() => $"({_interactorStorage}, {_counterStorage})";
}
