using System.Numerics;
using BistroBloom.Desktop;
using BistroBloom.Engine.Input;
using Xunit;

namespace BistroBloom.Tests.Desktop;

/// <summary>The desktop's left button turned into pointer presses: raw events first, the window's state as a check.</summary>
public class PointerButtonsTests
{
    private static readonly Vector2 At = new(10, 20);

    /// <summary>Runs frames of (raw events, window state, pointer on window) and lists what the pointer input saw.</summary>
    private static List<string> Run(params (bool[]? raw, bool windowDown, bool onWindow)[] frames)
    {
        var input = new PointerInput();
        var buttons = new PointerButtons();
        var seen = new List<string>();
        foreach (var (raw, windowDown, onWindow) in frames.Concat(Enumerable.Repeat((raw: (bool[]?)Array.Empty<bool>(), windowDown: false, onWindow: true), 6)))
        {
            buttons.Frame(input, At, windowDown, onWindow, raw);
            input.BeginFrame();
            if (input.PressedThisFrame) seen.Add("press");
            if (input.ReleasedThisFrame) seen.Add("release");
        }
        return seen;
    }

    [Fact]
    public void Both_events_of_a_click_between_two_frames_are_passed_on()
    {
        // The window library saw nothing: the button was up at both frames.
        Assert.Equal(new[] { "press", "release" }, Run(([true, false], false, true)));
        Assert.Equal(new[] { "press", "release", "press", "release" }, Run(([true, false, true, false], false, true)));
    }

    [Fact]
    public void A_press_off_the_window_is_dropped_with_its_release_unless_the_window_catches_up()
    {
        Assert.Empty(Run(([true, false], false, false), ([], false, false)));
        // The pointer entered and clicked before the window library heard of the entry: one frame later it has.
        Assert.Equal(new[] { "press", "release" }, Run(([true, false], false, false), ([], false, true)));
    }

    [Fact]
    public void The_window_state_is_believed_when_it_disagrees_for_a_few_frames()
    {
        // A press the raw stream never brought (and its release): followed after the patience runs out.
        var frames = new List<(bool[]?, bool, bool)>();
        for (int i = 0; i < PointerButtons.Patience + 2; i++) frames.Add(([], true, true));
        Assert.Equal(new[] { "press", "release" }, Run(frames.ToArray()));
        // A short disagreement (the window library is a frame behind the raw stream) changes nothing.
        Assert.Equal(new[] { "press", "release" }, Run(([true], false, true), ([], true, true), ([false], true, true), ([], false, true)));
    }

    [Fact]
    public void Without_raw_events_the_window_state_is_the_pointer()
    {
        Assert.Equal(new[] { "press", "release" }, Run((null, true, true), (null, true, false), (null, false, false)));
    }
}
