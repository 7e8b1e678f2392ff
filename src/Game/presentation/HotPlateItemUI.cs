using BistroBloom.Engine.Rendering;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// The border-less item icon of the hot plate panel and of a customer's order bubble: only the icon changes, the
/// border (if any) keeps its colour.
/// </summary>
public class HotPlateItemUI : ItemIconUI
{
    public override void SetIcon(Sprite? icon, bool correctlyNoted) => ShowIcon(icon);
}
