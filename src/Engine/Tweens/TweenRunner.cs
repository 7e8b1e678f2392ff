namespace BistroBloom.Engine.Tweens;

/// <summary>Steps the host's tweens by the frame's delta, after routines and before LateUpdate.</summary>
public sealed partial class TweenRunner
{
    internal TweenRunner(GameHost host) => _host = host;
    private readonly GameHost _host;

    internal void Step(float dt) => StepTweens(dt);

    partial void StepTweensImpl(float dt);
    private void StepTweens(float dt) => StepTweensImpl(dt);

    /// <summary>Stops every tween bound to the given object (called when it is destroyed).</summary>
    internal void ObjectDestroyed(Scenes.GameObject go) => ObjectDestroyedImpl(go);
    partial void ObjectDestroyedImpl(Scenes.GameObject go);
}
