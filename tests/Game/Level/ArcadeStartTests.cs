/*
 * Checks that the arcade round's start control is hidden until order taking is enabled, raises the
 * start event for one press and then stays hidden. The test's own listener switches the shared
 * game phase when the round starts.
 */
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Level;

public class ArcadeStartTests
{
    [Fact]
    public void The_round_control_shows_once_order_taking_is_enabled_and_starts_the_round_once()
    {
        using var t = new TestHost();
        var cat = new ContentCatalogue(t.Host);
        var started = cat.Channels.ArcadeLevelStartEvent;
        int starts = 0;
        // Stands in for the level manager, which this scene lacks: the control must find the
        // arcade phase set when it is enabled again below.
        started.AddListener(_ => { starts++; LevelManager._gamePhase = GamePhase.ARCADE_PHASE; });
        ArcadeStartUI ui = null!;
        t.LoadScene(s => ui = ArcadeContent.StartControl(cat, s));
        t.RunFrames(1);
        Assert.False(ui._startButtonGO!.activeSelf);

        // A press before order taking is enabled must raise nothing.
        ui.StartArcadeLevel();
        Assert.Equal(0, starts);

        ui.EnableOrderTaking();
        Assert.True(ui._startButtonGO.activeSelf);
        ui.StartArcadeLevel();
        ui.StartArcadeLevel();
        Assert.Equal(1, starts);
        Assert.False(ui._startButtonGO.activeSelf);

        // Enabled again during the round (a unit unlocked meanwhile), the control stays hidden.
        ui.EnableOrderTaking();
        Assert.False(ui._startButtonGO.activeSelf);
        // The phase is static, so it is put back to idle.
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
    }
}
