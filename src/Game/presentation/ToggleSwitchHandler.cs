using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// A persistent on/off switch of the settings panel (music, sound effects, vibration ...), on a <see cref="Toggle"/>.
/// Each change slides the knob (its start position is "on", the mirrored one "off"), swaps the background, clicks,
/// vibrates and raises <see cref="ChangeFunctionality"/> with the new state.
/// The switch only reads the store: the receiver of <see cref="ChangeFunctionality"/> saves the state, under the
/// same key as <see cref="SaveSettingName"/>, so the two must match.
/// Lifecycle: Awake finds the toggle, remembers the knob's position and follows the toggle's changes; Start reads
/// the stored state (default on), applies it and sets the toggle to it; OnDestroy stops following the toggle.
/// </summary>
public class ToggleSwitchHandler : Component
{
    /// <summary>The settings-store key of this switch's state (1 on, 0 off).</summary>
    [SerializeField] internal string SaveSettingName = "";

    /// <summary>The knob; its anchored position at creation is the "on" position.</summary>
    [SerializeField] internal RectTransform? checkMark;

    [SerializeField] internal Image? toggleBG;
    [SerializeField] internal Sprite? toggleOnBG;
    [SerializeField] internal Sprite? toggleOffBG;

    [SerializeField] internal StringEvent? PlaySFX;
    [SerializeField] internal VoidEvent? VibratePop;

    /// <summary>The function switched (music, sound effects, vibration); may be empty.</summary>
    [SerializeField] internal BoolEvent? ChangeFunctionality;

    // The switch's own names, kept letter for letter.
#pragma warning disable IDE1006
    private Toggle? switchToggle;
    private Vector2 checkMarkPosition;
#pragma warning restore IDE1006

    public Toggle? Toggle => switchToggle;

    protected override void Awake()
    {
        switchToggle = GetComponent<Toggle>();
        if (checkMark is not null) checkMarkPosition = checkMark.anchoredPosition;
        if (switchToggle is null)
        {
            Log.Warning($"{nameof(ToggleSwitchHandler)} on '{name}': no toggle on this object; the switch does nothing");
            return;
        }
        switchToggle.onValueChanged.Add(this, (h, on) => h.OnSwitch(on));
    }

    protected override void Start()
    {
        bool on = Settings.GetFlag(SaveSettingName, true);
        OnSwitch(on);
        if (switchToggle is not null) switchToggle.isOn = on;
    }

    protected override void OnDestroy() => switchToggle?.onValueChanged.RemoveAllFor(this);

    /// <summary>Shows <paramref name="on"/> and passes it on: knob, background, click, vibration, function.</summary>
    public void OnSwitch(bool on)
    {
        if (checkMark is not null) checkMark.anchoredPosition = on ? checkMarkPosition : -checkMarkPosition;
        if (toggleBG is not null) toggleBG.sprite = on ? toggleOnBG : toggleOffBG;
        PlaySFX?.Raise(SoundEffectsManager.BUTTON_CLICKED);
        VibratePop?.Raise();
        ChangeFunctionality?.Raise(on);
    }
}
