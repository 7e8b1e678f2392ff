using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>An entry of a hot plate's action table: the situation it applies to and the calls it runs then.</summary>
[Serializable]
public class StorageActionPair
{
    public StorageInfo _storageInfo = new();
    public ResponseEvent _actionEvent = new();

    /// <summary>Runs the calls and answers true when <paramref name="info"/> is this entry's situation.</summary>
    public bool TryInteraction(StorageInfo info)
    {
        if (info is null || info._interactorStorage != _storageInfo._interactorStorage || info._counterStorage != _storageInfo._counterStorage)
            return false;
        _actionEvent.Invoke();
        return true;
    }
}
