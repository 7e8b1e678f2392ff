using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Customers;

/// <summary>
/// Gives a customer its looks for a visit: the boy or girl body, the next hair style of that body (styles are worn
/// in list order, cyclically, continuing across runs through the settings store), and clothes and skin colours
/// drawn from the palettes.
/// </summary>
public class AppearanceRandomizer : Component
{
    [SerializeField] internal GameObject? _boyGO;
    [SerializeField] internal GameObject? _girlGO;
    [SerializeField] internal List<GameObject> _boyHairGOs = new();
    [SerializeField] internal List<GameObject> _girlHairGOs = new();

    /// <summary>Shapes tinted with one colour of <see cref="_clothesColors"/> each, drawn anew for every visit.</summary>
    [SerializeField] internal List<ShapeRenderer> _clothesRenderers = new();
    [SerializeField] internal List<Color> _clothesColors = new();

    /// <summary>Shapes of the skin, all tinted with one colour of <see cref="_skinColors"/> per visit.</summary>
    [SerializeField] internal List<ShapeRenderer> _skinRenderers = new();
    [SerializeField] internal List<Color> _skinColors = new();

    [NonSerialized] internal int _lastBoyHairIndex = -1;
    [NonSerialized] internal int _lastGirlHairIndex = -1;

    public int LastBoyHairIndex => _lastBoyHairIndex;
    public int LastGirlHairIndex => _lastGirlHairIndex;

    /// <summary>Dresses the customer for <paramref name="gender"/> (non-zero is a girl); returns the gender shown, 0 or 1.</summary>
    public int RandomizeAppearance(int gender)
    {
        bool girl = gender != 0;
        _girlGO?.SetActive(girl);
        _boyGO?.SetActive(!girl);

        var styles = girl ? _girlHairGOs : _boyHairGOs;
        string key = girl ? StoreKeys.GIRL_HAIR_INDEX : StoreKeys.BOY_HAIR_INDEX;
        if (styles is not null && styles.Count > 0)
        {
            int index = Settings.GetInt(key, -1) + 1;
            // A stored index past the list (the scene has fewer styles than before) starts the cycle again.
            if (index >= styles.Count || index < 0) index = 0;
            Settings.SetInt(key, index);
            if (girl) _lastGirlHairIndex = index;
            else _lastBoyHairIndex = index;
            for (int i = 0; i < styles.Count; i++) styles[i]?.SetActive(i == index);
        }

        TintEach(_clothesRenderers, _clothesColors);
        TintAll(_skinRenderers, _skinColors);
        return girl ? 1 : 0;
    }

    private void TintEach(List<ShapeRenderer> renderers, List<Color> palette)
    {
        if (renderers is null || palette is null || palette.Count == 0) return;
        foreach (var r in renderers)
            if (r is not null) r.color = palette[Host.Random.Range(0, palette.Count)];
    }

    private void TintAll(List<ShapeRenderer> renderers, List<Color> palette)
    {
        if (renderers is null || palette is null || palette.Count == 0 || renderers.Count == 0) return;
        var color = palette[Host.Random.Range(0, palette.Count)];
        foreach (var r in renderers)
            if (r is not null) r.color = color;
    }
}
