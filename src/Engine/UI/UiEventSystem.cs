namespace BistroBloom.Engine.UI;

/// <summary>Delivers pointer notifications to the topmost UI element under the pointer, once per frame before Update.</summary>
public sealed partial class UiEventSystem
{
    internal UiEventSystem(GameHost host) => _host = host;
    private readonly GameHost _host;

    internal void Dispatch() => DispatchImpl();
    partial void DispatchImpl();
}
