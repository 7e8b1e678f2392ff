using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Level;

/// <summary>
/// The renovation panel: shows the price of renovating and whether renovation is possible yet (every station at
/// its top level, reported by the level manager through <see cref="EnableRenovationButton"/>). When it is, the
/// active button is shown, in its affordable or its short-of-coins look; otherwise a greyed button and a text that
/// says why. In the tutorial the panel points at the button, and the first balance announcement that covers the
/// price raises the renovation prompt, once per scene.
/// What the active button does is bound in the scene; this panel neither charges the price nor blocks the press.
/// </summary>
public class RenovateUI : Component
{
    /// <summary>The displayed price of renovating, in coins.</summary>
    [SerializeField] internal float _renovateCost;

    [SerializeField] internal GameObject? _panelGO;

    /// <summary>The button shown when renovation is possible; its image shows the affordable or the short look.</summary>
    [SerializeField] internal GameObject? _renovateBtnActiveGO;

    /// <summary>The greyed button shown while renovation is not possible.</summary>
    [SerializeField] internal GameObject? _renovateBtnDeactiveGO;

    /// <summary>Explains why renovation is not possible yet.</summary>
    [SerializeField] internal GameObject? _infoTextGO;

    [SerializeField] internal Text? _costText;
    [SerializeField] internal Sprite? _renovateBtnActiveSprite;
    [SerializeField] internal Sprite? _renovateBtnDeactiveSprite;

    public GameSettings? gameSettings;
    public TutorialConfig? tutorialConfig;

    /// <summary>Raised to have the balance announced again.</summary>
    public VoidEvent? CoinsUpdateRequestEvent;

    /// <summary>Raised once per scene, in the tutorial, when the balance first covers the price.</summary>
    public VoidEvent? ShowRenovateUIPromptEvent;

    /// <summary>The tutorial's pointer at the active button (a <see cref="TutorialIndicator"/>).</summary>
    public GameObject? ShowRenovateUIBuyPrompt;

    private bool _enableRenovation;
    private bool _renovateUIPromptShown;

    public bool RenovationEnabled => _enableRenovation;
    public bool PromptShown => _renovateUIPromptShown;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    /// <summary>Shows the panel, refreshed, or hides it.</summary>
    public void EnableRenovateUI(bool enable)
    {
        if (_panelGO is null)
        {
            Log.Warning($"{nameof(RenovateUI)} on '{name}': no panel to show");
            return;
        }
        _panelGO.SetActive(enable);
        if (!enable) return;
        UpdateCostLook();
        UpdateButtonState();
    }

    /// <summary>Renovation becomes possible or not; asks for a fresh balance announcement.</summary>
    public void EnableRenovationButton(bool enable)
    {
        _enableRenovation = enable;
        CoinsUpdateRequestEvent?.Raise();
    }

    /// <summary>Balance announcement: raises the tutorial prompt the first time the balance covers the price.</summary>
    public void CoinsUpdated(float coins)
    {
        if (coins < _renovateCost || !_enableRenovation || _renovateUIPromptShown) return;
        if (!TutorialOn || tutorialConfig is not { _renovateBtnUnlocked: true }) return;
        _renovateUIPromptShown = true;
        ShowRenovateUIPromptEvent?.Raise();
    }

    private void UpdateCostLook()
    {
        _renovateBtnDeactiveGO?.SetActive(false);
        if (_costText is not null) _costText.text = NumberFormatting.FormatNumber(_renovateCost);
        float coins = Settings.GetFloat(StoreKeys.COINS, 0f);
        var image = _renovateBtnActiveGO?.GetComponent<Image>();
        if (image is not null) image.sprite = coins >= _renovateCost ? _renovateBtnActiveSprite : _renovateBtnDeactiveSprite;
    }

    private void UpdateButtonState()
    {
        if (_enableRenovation)
        {
            if (TutorialOn && ShowRenovateUIBuyPrompt is not null)
            {
                ShowRenovateUIBuyPrompt.SetActive(true);
                ShowRenovateUIBuyPrompt.GetComponent<TutorialIndicator>()?.AnimateIndicator();
            }
            _renovateBtnActiveGO?.SetActive(true);
            _renovateBtnDeactiveGO?.SetActive(false);
            _infoTextGO?.SetActive(false);
        }
        else
        {
            _renovateBtnActiveGO?.SetActive(false);
            _renovateBtnDeactiveGO?.SetActive(true);
            _infoTextGO?.SetActive(true);
        }
    }
}
