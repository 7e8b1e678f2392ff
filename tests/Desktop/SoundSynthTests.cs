/*
 * Checks the float samples from SoundSynth.Synthesize and the bytes from SoundSynth.ToWav without
 * playing anything. Effects are held to limits on length, peak and end levels, music to its own
 * limits and a smooth loop point. The WAV test reads header fields and samples back at fixed
 * offsets.
 */
using System.Buffers.Binary;
using BistroBloom.Desktop;
using Xunit;

namespace BistroBloom.Tests.Desktop;

public sealed class SoundSynthTests
{
    public static TheoryData<string> GameSounds => new()
    {
        "ButtonClicked", "UIOpenClose", "RewardBonus", "UnlockUnit", "OrderReceived", "OrderDelivered", "CorrectOrder",
        "IncorrectOrder", "ItemSelection", "SelectionDone", "Win", "Lose", "MainEnemyEntry", "UI", "Sizzle", "CoinPickup",
        "SomethingNobodyNamed",
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_name_gives_a_short_audible_sound_without_clicks(string name)
    {
        var s = SoundSynth.Synthesize(name);

        // Between 20 milliseconds and 3 seconds.
        Assert.InRange(s.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 3);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.901f);
        // It starts from silence and fades out to it: no pop at either end.
        Assert.True(MathF.Abs(s[0]) < 0.05f, $"starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.05f, $"ends at {s[^1]}");
    }

    [Fact]
    public void Music_is_a_long_loop_whose_end_flows_into_its_start()
    {
        var s = SoundSynth.Synthesize("BackgroundScore");

        Assert.True(s.Length > SoundSynth.SampleRate * 8, "a loop that short would be tiresome");
        Assert.True(s.Max(MathF.Abs) <= 0.6f, "music sits under the effects");
        // On repeat the last sample is followed directly by the first, so a large step between
        // them would be heard as a click.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"jump of {s[^1] - s[0]} at the loop point");
    }

    [Fact]
    public void The_same_name_gives_the_same_sound_and_other_names_differ()
    {
        // The arrays are compared sample by sample, so any variation between two calls fails here.
        Assert.Equal(SoundSynth.Synthesize("Mystery"), SoundSynth.Synthesize("Mystery"));
        Assert.NotEqual(SoundSynth.Synthesize("CorrectOrder"), SoundSynth.Synthesize("IncorrectOrder"));
    }

    [Fact]
    public void Wav_container_describes_16_bit_mono_at_the_sample_rate()
    {
        // The last value lies outside -1 to 1 on purpose, to exercise the clamping.
        var samples = new[] { 0f, 0.5f, -1f, 2f };
        var wav = SoundSynth.ToWav(samples);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(SoundSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        // Two bytes per sample, so 8 for these four. The samples start at byte 44, which puts the
        // third at 48 and the fourth at 50.
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Out-of-range samples are clamped, not wrapped around.
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(50)));
    }
}
