using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Presentation;

/// <summary>The channels a settings panel raises; every one may be left empty.</summary>
public sealed class SettingsPanelChannels
{
    /// <summary>Clicks of the switches and the open/close whoosh.</summary>
    public StringEvent? PlaySFX;

    /// <summary>The short haptic pulse of each switch.</summary>
    public VoidEvent? VibratePop;

    /// <summary>Raised by the music switch; bind it to <see cref="SoundEffectsManager.ChangeMusic"/>.</summary>
    public BoolEvent? MusicChangedEvent;

    /// <summary>Raised by the sound switch; bind it to <see cref="SoundEffectsManager.ChangeSoundEffects"/>.</summary>
    public BoolEvent? SoundEffectsChangedEvent;

    /// <summary>Raised by the vibration switch; bind it to the level manager's <c>EnableVibration</c>.</summary>
    public BoolEvent? VibrationChangedEvent;
}

/// <summary>What <see cref="SettingsPanelBuilder.Build"/> made.</summary>
public sealed class SettingsPanel
{
    public Canvas Canvas = null!;
    public Button GearButton = null!;
    /// <summary>The full-screen panel (backdrop and sheet); inactive until the gear is pressed.</summary>
    public GameObject Panel = null!;
    public Button CloseButton = null!;
    public ToggleSwitchHandler MusicSwitch = null!;
    public ToggleSwitchHandler SoundSwitch = null!;
    public ToggleSwitchHandler VibrationSwitch = null!;
}

/// <summary>
/// Builds the settings corner of the screen: a gear button at the top right that opens a cream sheet with three
/// switches, Music, Sound and Vibration, each a <see cref="ToggleSwitchHandler"/> stored under "EnableMusic",
/// "EnableSoundEffects" and "EnableVibration". The switches raise the channels of <see cref="SettingsPanelChannels"/>;
/// their receivers (which save the state under the same keys) are bound by the scene.
/// Tapping the dimmed backdrop or the cross closes the sheet. Laid out for the 540 x 960 reference screen.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string OPEN_CLOSE_SOUND = "UIOpenClose";

    private static readonly Color Backdrop = new(40, 28, 20, 140);

    /// <summary>The switch's track when on and when off (the image itself stays white).</summary>
    public static readonly Sprite SwitchOnSprite = new("switch on", SpriteShape.RoundedRect, UiKit.Green);
    public static readonly Sprite SwitchOffSprite = new("switch off", SpriteShape.RoundedRect, UiKit.Dim);

    private static readonly Sprite GearSprite = new("gear", SpriteShape.Gear, Color.White);
    private static readonly Sprite ButtonUp = new("button up", SpriteShape.RoundedRect, Color.White);
    private static readonly Sprite ButtonDown = new("button down", SpriteShape.RoundedRect, UiKit.Tile);

    private const float SheetWidth = 420f;
    private const float RowHeight = 84f;
    private const float FirstRowY = 96f;
    private const float Pad = 36f;
    /// <summary>Width and height of an on/off switch.</summary>
    public static readonly Vector2 SwitchSize = new(116f, 56f);
    private const float KnobSize = 46f;

    /// <summary>
    /// Makes the settings canvas under <paramref name="parent"/> (sorting order <paramref name="sortingOrder"/>,
    /// above the HUD and the shop) with the gear button and its panel, and wires them.
    /// </summary>
    public static SettingsPanel Build(GameObject parent, SettingsPanelChannels channels, int sortingOrder = 35)
    {
        var built = new SettingsPanel();
        built.Canvas = parent.ScreenCanvas("Settings Screen", sortingOrder);
        var canvas = built.Canvas.gameObject;

        // The gear: top right, clear of the coin label in the middle.
        built.GearButton = canvas.Button("Settings Button", Place.TopRight(16f, 16f, 72f, 72f), UiKit.Cream);
        built.GearButton.gameObject.Icon("Gear", Place.Center(50f), GearSprite, UiKit.SoftInk);
        Flash(built.GearButton);

        // The panel: a dimmed backdrop that closes it when tapped, and the sheet, which keeps its own taps.
        var panel = built.Panel = canvas.Fill("Settings Panel").gameObject;
        var backdrop = panel.AddImage(null, Backdrop, raycast: true);
        var backdropButton = panel.AddComponent<Button>();
        backdropButton.targetGraphic = backdrop;
        backdropButton.transition = SelectableTransition.None;

        float sheetHeight = FirstRowY + 3 * RowHeight + 30f;
        var sheet = panel.Panel("Sheet", Place.Center(SheetWidth, sheetHeight).Moved(0f, -40f)).gameObject;
        sheet.Label("Title", Place.TopCenter(22f, 300f, 50f), "Settings", new TextStyle(34, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true));
        built.CloseButton = sheet.CloseButton("Close", Place.TopRight(14f, 14f, 56f, 56f), UiKit.Accent, 30f);

        built.MusicSwitch = Row(sheet, 0, "Music", StoreKeys.ENABLE_MUSIC, channels, channels.MusicChangedEvent);
        built.SoundSwitch = Row(sheet, 1, "Sound", StoreKeys.ENABLE_SOUND_EFFECTS, channels, channels.SoundEffectsChangedEvent);
        built.VibrationSwitch = Row(sheet, 2, "Vibration", StoreKeys.ENABLE_VIBRATION, channels, channels.VibrationChangedEvent);

        built.GearButton.onClick.Add(panel, p => p.SetActive(true));
        built.CloseButton.onClick.Add(panel, p => p.SetActive(false));
        backdropButton.onClick.Add(panel, p => p.SetActive(false));
        if (channels.PlaySFX is not null)
        {
            built.GearButton.onClick.Add(channels.PlaySFX, s => s.Raise(OPEN_CLOSE_SOUND));
            built.CloseButton.onClick.Add(channels.PlaySFX, s => s.Raise(OPEN_CLOSE_SOUND));
            backdropButton.onClick.Add(channels.PlaySFX, s => s.Raise(OPEN_CLOSE_SOUND));
        }
        // The switches read their state when first shown; the receivers read the same keys at their own start,
        // so the panel can start closed.
        panel.SetActive(false);
        return built;
    }

    private static ToggleSwitchHandler Row(GameObject sheet, int index, string caption, string key, SettingsPanelChannels channels, BoolEvent? function)
    {
        float y = FirstRowY + index * RowHeight;
        var row = sheet.Image(caption + " Row", Place.TopCenter(y, SheetWidth - 2f * 20f, RowHeight - 12f), UiKit.Rounded, UiKit.Tile).gameObject;
        row.Label("Caption", Place.MiddleLeft(Pad - 16f, 200f, 50f), caption, new TextStyle(28, UiKit.Ink, Bold: true));
        return Switch(row, caption + " Switch", key, Place.MiddleRight(16f, SwitchSize.X, SwitchSize.Y), channels.PlaySFX, channels.VibratePop, function);
    }

    /// <summary>
    /// One on/off switch: a rounded track (green when on, grey when off) with a white knob that sits right when
    /// on and left when off. Its state is read from <paramref name="key"/>; each change raises
    /// <paramref name="changeFunctionality"/> with the new state, whose receiver must save it under the same key.
    /// </summary>
    public static ToggleSwitchHandler Switch(GameObject parent, string name, string key, Place place,
        StringEvent? playSFX, VoidEvent? vibratePop, BoolEvent? changeFunctionality)
    {
        var trackImage = parent.Image(name, place, SwitchOnSprite, Color.White, raycast: true);
        var track = trackImage.gameObject;
        var toggle = track.AddComponent<Toggle>();
        toggle.targetGraphic = trackImage;

        float knobX = (SwitchSize.X - KnobSize) / 2f - 5f;
        var knob = track.Image("Knob", Place.Center(KnobSize).Moved(knobX, 0f), UiKit.Round, Color.White).rectTransform!;

        var handler = track.AddComponent<ToggleSwitchHandler>();
        handler.SaveSettingName = key;
        handler.checkMark = knob;
        handler.toggleBG = trackImage;
        handler.toggleOnBG = SwitchOnSprite;
        handler.toggleOffBG = SwitchOffSprite;
        handler.PlaySFX = playSFX;
        handler.VibratePop = vibratePop;
        handler.ChangeFunctionality = changeFunctionality;
        return handler;
    }

    // A pressed look that flashes on the button's image for a moment at each click.
    private static void Flash(Button button)
    {
        var image = (Image)button.targetGraphic!;
        image.sprite = ButtonUp;
        var animator = button.gameObject.AddComponent<ButtonAnimator>();
        animator._buttonImage = image;
        animator._originalIcon = ButtonUp;
        animator._clickedIcon = ButtonDown;
        button.onClick.Add(animator, a => a.ButtonClicked());
    }
}
