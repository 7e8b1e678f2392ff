/*
 * Checks how presses, releases and moves queued between two frames are handed out over the frames
 * that follow. TwoButtons lays out a Left and a Right box whose PointerRecorders write to one
 * shared log, so the order of events across both boxes can be compared. The tests queue input on
 * the host, run enough frames to use it up, and compare what Presses leaves of the log once hover
 * entries are dropped.
 */
using System.Numerics;
using BistroBloom.Tests.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.Input;

/// <summary>Presses and releases that arrive between two frames, as a touchpad tap or a scripted click makes them.</summary>
public class PointerInputTests
{
    private static (TestHost t, List<string> log) TwoButtons()
    {
        var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            ImageBox(s, canvas, "Left", 0, 0, 100, 100).gameObject.AddComponent<PointerRecorder>().Events = log;
            ImageBox(s, canvas, "Right", 200, 0, 100, 100).gameObject.AddComponent<PointerRecorder>().Events = log;
        });
        t.RunFrames(1);
        return (t, log);
    }

    private static IEnumerable<string> Presses(List<string> log) => log.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit"));

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_click()
    {
        var (t, log) = TwoButtons();
        // The host arrives inside a tuple, so this extra variable is what disposes it at the end
        // of the test.
        using var _ = t;
        var input = t.Host.Input;

        input.Press(new Vector2(50, 50));
        input.Release(new Vector2(50, 50));
        t.RunFrames(1);
        // The release is already queued but waits its turn: a frame takes the press alone, so code
        // that polls Held sees it down for a whole frame.
        Assert.True(input.PressedThisFrame && input.Held);
        t.RunFrames(1);
        Assert.True(input.ReleasedThisFrame && !input.Held);

        Assert.Equal(new[] { "Left:Down", "Left:Up", "Left:Click" }, Presses(log));
        Assert.Equal(0, input.Pending);
    }

    [Fact]
    public void Several_taps_between_two_frames_each_land_in_order_where_they_were_made()
    {
        var (t, log) = TwoButtons();
        using var _ = t;
        var input = t.Host.Input;

        input.Press(new Vector2(50, 50));
        input.Release(new Vector2(50, 50));
        input.Press(new Vector2(250, 50));
        input.Release(new Vector2(250, 50));
        input.MoveTo(new Vector2(400, 400));
        // Two presses and two releases take a frame each, four in all; the fifth leaves room for
        // the move to be in effect.
        t.RunFrames(5);

        Assert.Equal(new[] { "Left:Down", "Left:Up", "Left:Click", "Right:Down", "Right:Up", "Right:Click" }, Presses(log));
        Assert.Equal(new Vector2(400, 400), input.Position);
    }

    [Fact]
    public void A_release_and_a_new_press_between_two_frames_are_both_seen()
    {
        var (t, log) = TwoButtons();
        using var _ = t;
        var input = t.Host.Input;

        t.Pointer(new Vector2(50, 50), true);
        t.Pointer(new Vector2(50, 50), true);
        // The polled state would still say "down": the quick second click is only seen as events.
        input.Release(new Vector2(50, 50));
        input.Press(new Vector2(50, 50));
        // One frame for the release and one for the new press; the last release follows through
        // Pointer.
        t.RunFrames(2);
        t.Pointer(new Vector2(50, 50), false);

        Assert.Equal(new[] { "Left:Down", "Left:Up", "Left:Click", "Left:Down", "Left:Up", "Left:Click" }, Presses(log));
    }

    [Fact]
    public void Repeated_presses_or_releases_without_their_opposite_count_once()
    {
        var (t, log) = TwoButtons();
        using var _ = t;
        var input = t.Host.Input;

        // Nothing is held yet, so this release has no press to end and must leave no entry.
        input.Release(new Vector2(50, 50));
        input.Press(new Vector2(50, 50));
        input.Press(new Vector2(50, 50));
        input.Release(new Vector2(50, 50));
        input.Release(new Vector2(50, 50));
        t.RunFrames(4);

        Assert.Equal(new[] { "Left:Down", "Left:Up", "Left:Click" }, Presses(log));
        Assert.False(input.Held);
    }
}
