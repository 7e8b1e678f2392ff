using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>
/// Clips everything below its object (itself included) to its rectangle on screen: the renderer cuts each graphic
/// to its clip rectangle, and the pointer does not hit the clipped-away parts. Nested masks intersect.
/// </summary>
public sealed class RectMask2D : Component
{
}
