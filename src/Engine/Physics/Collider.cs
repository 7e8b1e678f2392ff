namespace BistroBloom.Engine.Physics;

/// <summary>A trigger volume's base. The physics world reports overlaps between colliders on the layers it tracks.</summary>
public abstract class Collider : Scenes.Component
{
    /// <summary>A trigger reports overlaps; every collider here is a trigger.</summary>
    public bool isTrigger = true;
}
