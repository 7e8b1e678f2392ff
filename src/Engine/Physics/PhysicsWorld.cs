namespace BistroBloom.Engine.Physics;

/// <summary>Trigger volumes: after each physics step's FixedUpdates, overlaps are compared with the last step's to report enter, stay and exit.</summary>
public sealed partial class PhysicsWorld
{
    internal PhysicsWorld(GameHost host) => _host = host;
    private readonly GameHost _host;

    internal void Step() => StepImpl();
    partial void StepImpl();
}
