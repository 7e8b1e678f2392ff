using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Builds a loading screen: a full-screen warm backdrop with a title and a row of round bars under it, and the
/// <see cref="LoadingScreenUI"/> that lights them. The screen starts hidden; call
/// <see cref="LoadingScreenUI.EnableLoadingScrren"/> to show it and <see cref="LoadingScreenUI.HideLoadingScreen"/>
/// to let it close. Laid out for the 540 x 960 reference screen.
/// </summary>
public static class LoadingScreenBuilder
{
    private static readonly Color Backdrop = Color.Hex(0xF4E6D0);

    public static LoadingScreenUI Build(GameObject parent, string title = "Loading...", int bars = 5, int sortingOrder = 50)
    {
        var canvas = parent.ScreenCanvas("Loading Screen", sortingOrder).gameObject;
        var panel = canvas.Fill("Loading Panel").gameObject;
        panel.AddImage(null, Backdrop, raycast: true);
        panel.Label("Title", Place.Center(420f, 60f).Moved(0f, -60f), title, new TextStyle(40, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true));

        const float barSize = 34f;
        const float gap = 18f;
        float rowWidth = bars * barSize + Math.Max(0, bars - 1) * gap;
        var row = panel.Rect("Bars", Place.Center(rowWidth, barSize).Moved(0f, 20f)).gameObject;
        for (int i = 0; i < bars; i++)
        {
            // A dim slot under each bar, so the row reads as a progress track while bars are dark.
            float x = i * (barSize + gap);
            panel.Image("Slot " + i, Place.Center(barSize).Moved(x - rowWidth / 2f + barSize / 2f, 20f), UiKit.Round, UiKit.Track);
            var bar = row.Image("Bar " + i, Place.TopLeft(x, 0f, barSize, barSize), UiKit.Round, UiKit.Accent).gameObject;
            bar.SetActive(false);
        }
        // The row draws above its slots.
        row.transform.SetAsLastSibling();

        var ui = canvas.AddComponent<LoadingScreenUI>();
        ui._loadingPanel = panel;
        ui._loadingBarParent = row.transform;
        panel.SetActive(false);
        return ui;
    }
}
