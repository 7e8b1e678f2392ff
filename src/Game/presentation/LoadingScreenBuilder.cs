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
        var canvas = UiKit.ScreenCanvas(parent, "Loading Screen", sortingOrder).gameObject;
        var panel = UiKit.Fill(canvas, "Loading Panel").gameObject;
        UiKit.Image(panel, null, Backdrop, raycast: true);
        UiKit.Label(panel, "Title", title, 40, UiKit.Ink, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(420f, 60f), TextAnchor.MiddleCenter, bold: true);

        const float barSize = 34f;
        const float gap = 18f;
        float rowWidth = bars * barSize + Math.Max(0, bars - 1) * gap;
        var row = UiKit.Rect(panel, "Bars", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(rowWidth, barSize)).gameObject;
        for (int i = 0; i < bars; i++)
        {
            // A dim slot under each bar, so the row reads as a progress track while bars are dark.
            float x = i * (barSize + gap);
            UiKit.Image(UiKit.Rect(panel, "Slot " + i, new Vector2(0.5f, 0.5f), new Vector2(x - rowWidth / 2f + barSize / 2f, 20f), new Vector2(barSize, barSize)).gameObject,
                UiKit.Round, UiKit.Track);
            var bar = UiKit.Rect(row, "Bar " + i, Vector2.Zero, new Vector2(x, 0f), new Vector2(barSize, barSize)).gameObject;
            UiKit.Image(bar, UiKit.Round, UiKit.Accent);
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
