namespace BistroBloom.Game.Content;

/// <summary>
/// The data assets of one run (items, orders, menus, settings, channels): made once and shared by every scene.
/// Tests make a fresh one.
/// </summary>
public sealed class ContentCatalogue
{
}
