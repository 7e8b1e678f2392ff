using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Menus;

/// <summary>One page dot of a paged menu: a plain look and a highlighted look, one of them shown.</summary>
public class CarouselItem : Component
{
    [SerializeField] internal GameObject? _defaultImageGO;
    [SerializeField] internal GameObject? _selectedImageGO;

    /// <summary>True while the highlighted look is shown.</summary>
    public bool Selected => _selectedImageGO is { activeSelf: true };

    public void SelectPage()
    {
        _selectedImageGO?.SetActive(true);
        _defaultImageGO?.SetActive(false);
    }

    public void RemovePageSelection()
    {
        _selectedImageGO?.SetActive(false);
        _defaultImageGO?.SetActive(true);
    }
}
