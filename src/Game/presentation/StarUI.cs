using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>A two-state star (lit or unlit), as in the row of stars on a station's upgrade panel.</summary>
public class StarUI : Component
{
    [SerializeField] internal GameObject? _activeStarGO;
    [SerializeField] internal GameObject? _deactiveStarGO;

    /// <summary>True when the lit look is the one shown.</summary>
    public bool IsLit => _activeStarGO is { activeSelf: true };

    /// <summary>Shows the lit look only.</summary>
    public void ActivateStar()
    {
        _activeStarGO?.SetActive(true);
        _deactiveStarGO?.SetActive(false);
    }

    /// <summary>Shows the unlit look only.</summary>
    public void DeactivateStar()
    {
        _activeStarGO?.SetActive(false);
        _deactiveStarGO?.SetActive(true);
    }
}
