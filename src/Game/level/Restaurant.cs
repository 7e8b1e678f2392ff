using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Level;

/// <summary>
/// Shows a closed restaurant until the player opens it from the opening screen; once opened it stays open across
/// launches (until renovation clears "RestaurantOpen"). The interior and the reception counter are inactive in the
/// scene until then.
/// Lifecycle: Start reads the stored state and either asks for the opening screen or opens at once.
/// </summary>
public class Restaurant : Component
{
    /// <summary>The restaurant's interior, inactive until it opens.</summary>
    [SerializeField] internal GameObject? _hiddenRestaurantGO;

    /// <summary>The reception counter, inactive until it opens.</summary>
    [SerializeField] internal GameObject? _receptionCounterGO;

    /// <summary>Confetti shown when the player opens the restaurant.</summary>
    [SerializeField] internal GameObject? _confettiFXGO;

    public BoolEvent? EnableOpenRestaurantUIEvent;
    public VoidEvent? CameraToIdleEvent;
    public VoidEvent? SetCameraProjectionEvent;

    public bool restaurantOpen;

    protected override void Start()
    {
        restaurantOpen = Settings.GetFlag(StoreKeys.RESTAURANT_OPEN, false);
        if (!restaurantOpen)
        {
            EnableOpenRestaurantUIEvent?.Raise(true);
            return;
        }
        SetCameraProjectionEvent?.Raise();
        OpenRestaurant();
    }

    /// <summary>The player pressed the open button: confetti, the camera to the lobby, then open.</summary>
    public void OpenBtnClicked()
    {
        if (_confettiFXGO is not null) _confettiFXGO.SetActive(true);
        CameraToIdleEvent?.Raise();
        OpenRestaurant();
    }

    /// <summary>Opens the restaurant without the effects and remembers it.</summary>
    public void OpenRestaurant()
    {
        restaurantOpen = true;
        Settings.SetFlag(StoreKeys.RESTAURANT_OPEN, true);
        Activate(_hiddenRestaurantGO, nameof(_hiddenRestaurantGO));
        Activate(_receptionCounterGO, nameof(_receptionCounterGO));
    }

    private void Activate(GameObject? go, string field)
    {
        if (go is null)
        {
            Log.Warning($"{nameof(Restaurant)} on '{name}': {field} is not set");
            return;
        }
        go.SetActive(true);
    }
}
