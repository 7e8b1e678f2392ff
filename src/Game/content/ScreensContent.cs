using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The lobby's screens and the sound: the sound manager, the settings panel and the renovation panel, on the run's channels.</summary>
internal static class ScreensContent
{
    /// <summary>The sound manager of <paramref name="scene"/> (one survives scene loads), following the sound requests and the music and sound switches.</summary>
    public static SoundEffectsManager Sound(ContentCatalogue cat, Scene scene, IEnumerable<(string, float, bool)>? sounds = null)
    {
        var c = cat.Channels;
        return SoundEffectsBuilder.Build(scene, new SoundChannels
        {
            PlaySFX = c.PlaySFX,
            MusicChangedEvent = c.MusicChangedEvent,
            SoundEffectsChangedEvent = c.SoundEffectsChangedEvent,
        }, sounds);
    }

    /// <summary>The gear and its settings panel under <paramref name="parent"/>, raising the music, sound and vibration switches.</summary>
    public static SettingsPanel Settings(ContentCatalogue cat, GameObject parent)
    {
        var c = cat.Channels;
        return SettingsPanelBuilder.Build(parent, new SettingsPanelChannels
        {
            PlaySFX = c.PlaySFX,
            VibratePop = c.VibratePop,
            MusicChangedEvent = c.MusicChangedEvent,
            SoundEffectsChangedEvent = c.SoundEffectsChangedEvent,
            VibrationChangedEvent = c.VibrationChangedEvent,
        });
    }

    /// <summary>
    /// The renovation corner under <paramref name="parent"/> at <paramref name="cost"/>. In the tutorial restaurant
    /// (<paramref name="hiddenUntilShown"/>) its lobby button waits for the level's or a station's call.
    /// </summary>
    public static Level.RenovateUI Renovation(ContentCatalogue cat, GameObject parent, float cost, bool hiddenUntilShown,
        IEnumerable<Stations.StationHandler>? stations = null)
    {
        var c = cat.Channels;
        var renovate = new RenovatePanelOptions
        {
            RenovateCost = cost,
            GameSettings = cat.GameSettings,
            TutorialConfig = cat.TutorialConfig,
            CoinsUpdatedEvent = c.CoinsUpdatedEvent,
            EnableRenovateButtonEvent = c.EnableRenovateButtonEvent,
            CoinsUpdateRequestEvent = c.UpdateCoinsEvent,
            ShowRenovateUIPromptEvent = c.ShowRenovateUIPromptEvent,
            RenovateEvent = c.RenovateEvent,
            DeductCoinsEvent = c.DeductCoinsEvent,
            PlaySFX = c.PlaySFX,
            EnableLobbyUIEvent = c.EnableLobbyUIEvent,
            HiddenUntilShown = hiddenUntilShown,
        };
        if (stations is not null) renovate.Stations.AddRange(stations);
        if (hiddenUntilShown)
        {
            renovate.ShowButtonEvents.Add(c.ShowRenovateButtonEvent);
            renovate.ShowButtonEvents.Add(c.ShowRenovatePromptEvent);
        }
        return RenovatePanelBuilder.Build(parent, renovate);
    }
}
