using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Core;

/// <summary>The customer pool: every copy is made standing at the customers' start point.</summary>
public class CustomerPoolManager : SceneObjectPoolManager
{
    [SerializeField] protected internal Transform? _startPointTF;

    /// <summary>Stores the start point, then makes the copies there.</summary>
    public void SetPoolObject(GameObject poolObject, Transform startPointTF)
    {
        _startPointTF = startPointTF;
        SetPoolObject(poolObject);
    }

    protected override GameObject? SpwanObject()
    {
        var copy = base.SpwanObject();
        if (copy is not null && _startPointTF is not null)
        {
            copy.transform.position = _startPointTF.position;
            copy.transform.rotation = _startPointTF.rotation;
        }
        return copy;
    }
}
