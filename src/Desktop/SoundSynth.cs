/*
 * Turns a sound's name into samples and packs samples as WAV bytes. Synthesize asks RecipeFor for
 * a recipe, runs the matching generator, which fills a fresh array at SampleRate, and has
 * Normalize scale that array in place; ToWav is a separate step for the result. Melodic generators
 * mix overlapping notes by adding them into one array, so peaks may pass 1 until Normalize has
 * run. Noise comes from Random objects with fixed seeds and no state is kept between calls, so a
 * name gives the same samples each time.
 */
namespace BistroBloom.Desktop;

/// <summary>
/// The game ships no audio files: every sound is synthesised once from its name into 16-bit mono samples.
/// Known names get a sound made for them; any other name gets a short blip whose pitch follows the name, so a
/// scene-bound sound is never silent.
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// Len turns seconds into sample counts with this rate and ToWav writes it into the header, so
    /// pitch and duration hold only while both use the same value.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>The recipe a name maps to (also used by the tests).</summary>
    internal enum Recipe { Click, Pop, Coin, Whoosh, Sizzle, Ding, Success, Fail, Sparkle, Win, Lose, Thump, Music, Blip }

    internal static Recipe RecipeFor(string name)
    {
        // Exact, case-sensitive names are settled first because the fragment tests below would
        // sort some of them differently: "IncorrectOrder" contains "correct" and would come out as
        // Success, "SelectionDone" contains "select" and would come out as Pop.
        switch (name)
        {
            case "BackgroundScore": return Recipe.Music;
            case "ButtonClicked": return Recipe.Click;
            case "UI": return Recipe.Click;
            case "UIOpenClose": return Recipe.Whoosh;
            case "RewardBonus": return Recipe.Sparkle;
            case "UnlockUnit": return Recipe.Pop;
            case "OrderReceived": return Recipe.Ding;
            case "OrderDelivered": return Recipe.Coin;
            case "CorrectOrder": return Recipe.Success;
            case "IncorrectOrder": return Recipe.Fail;
            case "ItemSelection": return Recipe.Pop;
            case "SelectionDone": return Recipe.Ding;
            case "Win": return Recipe.Win;
            case "Lose": return Recipe.Lose;
            case "MainEnemyEntry": return Recipe.Thump;
        }
        // The first matching fragment wins, so the order of these tests is part of the mapping:
        // "CoinPop" is a Coin, not a Pop, and "OpenButton" is a Whoosh, not a Click.
        string n = name.ToLowerInvariant();
        if (n.Contains("music") || n.Contains("background") || n.Contains("score")) return Recipe.Music;
        if (n.Contains("coin") || n.Contains("cash") || n.Contains("pay")) return Recipe.Coin;
        if (n.Contains("sizzl") || n.Contains("fry") || n.Contains("cook") || n.Contains("grill")) return Recipe.Sizzle;
        if (n.Contains("whoosh") || n.Contains("swipe") || n.Contains("open") || n.Contains("close") || n.Contains("slide")) return Recipe.Whoosh;
        if (n.Contains("click") || n.Contains("button") || n.Contains("tap")) return Recipe.Click;
        if (n.Contains("pop") || n.Contains("unlock") || n.Contains("select")) return Recipe.Pop;
        if (n.Contains("correct") || n.Contains("success") || n.Contains("done")) return Recipe.Success;
        if (n.Contains("wrong") || n.Contains("fail") || n.Contains("error")) return Recipe.Fail;
        if (n.Contains("reward") || n.Contains("bonus") || n.Contains("star") || n.Contains("level")) return Recipe.Sparkle;
        return Recipe.Blip;
    }

    /// <summary>The samples of a named sound, in -1..1 (peak at most 0.9).</summary>
    public static float[] Synthesize(string name)
    {
        var recipe = RecipeFor(name);
        // The Notes recipes pass the frequencies in hertz, the seconds between onsets, the length
        // of the last note, the decay as a share of a note's length, and the voice. Ding thus
        // lasts 0.09 + 0.45 = 0.54 s.
        float[] s = recipe switch
        {
            Recipe.Click => Click(),
            Recipe.Pop => Pop(),
            Recipe.Coin => Coin(),
            Recipe.Whoosh => Whoosh(),
            Recipe.Sizzle => Sizzle(),
            Recipe.Ding => Notes(new[] { 784f, 1047f }, 0.09f, 0.45f, 0.5f, Bell),
            Recipe.Success => Notes(new[] { 523f, 659f, 784f, 1047f }, 0.075f, 0.5f, 0.45f, Bell),
            Recipe.Fail => Notes(new[] { 330f, 262f }, 0.16f, 0.35f, 0.45f, SoftSquare),
            Recipe.Sparkle => Notes(new[] { 1047f, 1319f, 1568f, 2093f, 2637f }, 0.055f, 0.6f, 0.32f, Bell),
            Recipe.Win => Notes(new[] { 523f, 659f, 784f, 1047f, 1047f }, 0.14f, 0.9f, 0.45f, Bell),
            Recipe.Lose => Notes(new[] { 392f, 349f, 330f, 294f }, 0.3f, 0.8f, 0.4f, SoftSquare),
            Recipe.Thump => Thump(),
            Recipe.Music => Music(),
            _ => Blip(name),
        };
        // Scaling comes last, so the levels inside a recipe only set the balance between its own
        // parts. Music peaks at 0.55 against 0.9, about 4 dB lower than the effects.
        Normalize(s, recipe == Recipe.Music ? 0.55f : 0.9f);
        return s;
    }

    /// <summary>16-bit PCM of <paramref name="samples"/> inside a WAV container (mono, <see cref="SampleRate"/>).</summary>
    public static byte[] ToWav(float[] samples)
    {
        // Two bytes per sample follow a 44-byte header; an empty array gives the header alone.
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        // WAV fields are little-endian, so the lowest byte goes first whatever the byte order of
        // the machine.
        void Put32(int at, int v) { bytes[at] = (byte)v; bytes[at + 1] = (byte)(v >> 8); bytes[at + 2] = (byte)(v >> 16); bytes[at + 3] = (byte)(v >> 24); }
        void Put16(int at, int v) { bytes[at] = (byte)v; bytes[at + 1] = (byte)(v >> 8); }
        void Tag(int at, string t) { for (int i = 0; i < 4; i++) bytes[at + i] = (byte)t[i]; }
        // The RIFF size counts what follows its own field, the whole length less 8 bytes: 44 +
        // dataBytes - 8 = 36 + dataBytes.
        Tag(0, "RIFF"); Put32(4, 36 + dataBytes); Tag(8, "WAVE");
        // A 16-byte format block: PCM, one channel, the rate, bytes per second (rate x 2), bytes
        // per sample frame (2) and bits per sample (16). Changing the sample format means changing
        // these together.
        Tag(12, "fmt "); Put32(16, 16); Put16(20, 1); Put16(22, 1); Put32(24, SampleRate); Put32(28, SampleRate * 2); Put16(32, 2); Put16(34, 16);
        Tag(36, "data"); Put32(40, dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps a sample beyond ±1 from wrapping round to the opposite sign in 16
            // bits; 0.9 becomes 29490.
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            Put16(44 + i * 2, v);
        }
        return bytes;
    }

    // ----- recipes -----

    private static int Len(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    private static float[] Click()
    {
        var s = new float[Len(0.045f)];
        var rng = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The gain climbs from 0 to 1 in 0.5 ms, so the sound doesn't start with a jump, and
            // has decayed to about 0.002 by the end of the 45 ms.
            float env = MathF.Min(1f, t * 2000f) * MathF.Exp(-t * 140f);
            s[i] = env * (0.6f * MathF.Sin(2 * MathF.PI * 1900f * t) + 0.35f * (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 400f));
        }
        return s;
    }

    private static float[] Pop()
    {
        var s = new float[Len(0.12f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 320f + 700f * MathF.Exp(-t * 45f);
            // The pitch glides from 1020 Hz towards 320 Hz, so the phase is summed sample by
            // sample. Using the sine of f times t would bend the pitch wrongly while f changes.
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1f, t * 900f) * MathF.Exp(-t * 32f);
            s[i] = env * (float)Math.Sin(phase);
        }
        return s;
    }

    private static float[] Coin()
    {
        var s = new float[Len(0.55f)];
        AddBell(s, 988f, 0f, 0.07f, 0.6f);
        // The second bell starts at 0.07 s, where the first one ends, and fills the array to 0.55
        // s.
        AddBell(s, 1319f, 0.07f, 0.48f, 0.8f);
        return s;
    }

    private static float[] Whoosh()
    {
        var s = new float[Len(0.38f)];
        var rng = new Random(11);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            // The filter opens and closes once: its coefficient goes from 0.02 up to 0.27 halfway
            // and back. Two smoothing stages in a row cut the high noise more steeply than one.
            float cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * u);
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp += cutoff * (n - lp);
            lp2 += cutoff * (lp - lp2);
            // u stays below 1, so the sine isn't negative and the fractional power can't give NaN.
            s[i] = lp2 * MathF.Pow(MathF.Sin(MathF.PI * u), 1.5f) * 3f;
        }
        return s;
    }

    private static float[] Sizzle()
    {
        var s = new float[Len(1.2f)];
        var rng = new Random(5);
        float prev = 0, crackle = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float n = (float)(rng.NextDouble() * 2 - 1);
            float hp = n - prev; // a first difference keeps the hiss bright
            prev = n;
            // At 44100 samples a second this chance gives about 40 crackles a second; each loses
            // half its strength in roughly 100 samples, or 2 ms.
            if (rng.NextDouble() < 0.0009) crackle = 1f;
            crackle *= 0.993f;
            // Fades in over the first twelfth (0.1 s) and out over the last sixth (0.2 s).
            float env = MathF.Min(1f, u * 12f) * MathF.Min(1f, (1f - u) * 6f);
            s[i] = env * hp * (0.18f + 0.5f * crackle);
        }
        return s;
    }

    private static float[] Thump()
    {
        var s = new float[Len(0.6f)];
        double phase = 0;
        var rng = new Random(3);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 55f + 90f * MathF.Exp(-t * 25f);
            phase += 2 * Math.PI * f / SampleRate;
            lp += 0.03f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            // No attack ramp is needed: the phase and the smoothed noise both start close to 0.
            // The pitch drops from 145 Hz towards 55 Hz.
            s[i] = MathF.Exp(-t * 7f) * ((float)Math.Sin(phase) + lp * 2f);
        }
        return s;
    }

    private static float[] Blip(string name)
    {
        // A 32-bit FNV-1a hash over the characters, relying on unsigned wrap-around. Unlike
        // string.GetHashCode it doesn't vary between runs, so a name keeps its pitch.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // The remainder 0..12 picks a semitone from 440 Hz up to 880 Hz; 3 gives about 523 Hz.
        float f = 440f * MathF.Pow(2f, (h % 13) / 12f);
        return Notes(new[] { f }, 0.1f, 0.18f, 0.5f, Bell);
    }

    private delegate float Voice(float phase);

    /// <summary>
    /// The upper partials aren't whole multiples of the base, so the phase must keep growing;
    /// wrapping it at a full turn would cause jumps.
    /// </summary>
    private static float Bell(float p) => MathF.Sin(p) + 0.3f * MathF.Sin(2.76f * p) + 0.12f * MathF.Sin(5.4f * p);

    /// <summary>
    /// The first three odd harmonics of a square wave, at about 1, 1/3 and 1/5.
    /// </summary>
    private static float SoftSquare(float p) => MathF.Sin(p) + 0.33f * MathF.Sin(3 * p) + 0.2f * MathF.Sin(5 * p);

    /// <summary>
    /// Notes start step seconds apart and are summed. Each but the last lasts 2.5 steps, so it
    /// rings on under the next ones; the last lasts tail seconds and sets the end of the array.
    /// </summary>
    private static float[] Notes(float[] freqs, float step, float tail, float decay, Voice voice)
    {
        var s = new float[Len(step * (freqs.Length - 1) + tail)];
        for (int k = 0; k < freqs.Length; k++)
        {
            bool last = k == freqs.Length - 1;
            AddNote(s, freqs[k], step * k, last ? tail : step * 2.5f, decay, voice);
        }
        return s;
    }

    private static void AddNote(float[] s, float freq, float start, float length, float decay, Voice voice)
    {
        // Len returns at least 1, so a start of 0 lands on sample 1. Whatever would run past the
        // array is cut off.
        int from = Len(start), count = Len(length);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t * 400f);
            float release = MathF.Min(1f, (count - i) / (SampleRate * 0.02f));
            // The level falls to e^-2.2, about 0.11, after decay x length seconds; the floor of
            // 0.01 keeps the divisor above zero.
            float env = attack * release * MathF.Exp(-t / MathF.Max(decay * length, 0.01f) * 2.2f);
            s[from + i] += env * voice(2 * MathF.PI * freq * t) * 0.5f;
        }
    }

    private static void AddBell(float[] s, float freq, float start, float length, float level)
    {
        int from = Len(start), count = Len(length);
        for (int i = 0; i < count && from + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The decay rate is fixed, whatever the length: Coin's first bell is still at about
            // 0.6 after 0.07 s, so the 10 ms release is what closes it without a click.
            float env = MathF.Min(1f, t * 600f) * MathF.Exp(-t * 7f) * MathF.Min(1f, (count - i) / (SampleRate * 0.01f));
            s[from + i] += level * env * Bell(2 * MathF.PI * freq * t);
        }
    }

    /// <summary>
    /// A soft looping arpeggio over C, A minor, F and G, two bars each, with a quiet bass. The echo is applied
    /// around the loop so its end flows into its start without a click.
    /// </summary>
    private static float[] Music()
    {
        const float bpm = 96f;
        float eighth = 60f / bpm / 2f;
        int[][] chords =
        {
            new[] { 60, 64, 67, 72 }, new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 59, 62, 67 },
        };
        int[] pattern = { 0, 1, 2, 3, 2, 1, 2, 1 };
        int eighthsPerChord = 16;
        // At 96 bpm an eighth is 0.3125 s, so four chords of 16 eighths make a loop of 20 s.
        int total = Len(eighth * eighthsPerChord * chords.Length);
        var dry = new float[total];
        static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
        for (int c = 0; c < chords.Length; c++)
        {
            for (int e = 0; e < eighthsPerChord; e++)
            {
                int note = chords[c][pattern[e % pattern.Length]] + 12;
                float start = (c * eighthsPerChord + e) * eighth;
                // A pluck lasts three eighths and overlaps the next two. The last starts at
                // 19.6875 s and runs 0.625 s past the end, which AddPluck carries to the start.
                AddPluck(dry, Hz(note), start, eighth * 3f, 0.22f);
            }
            // Bass on the first and fifth beat of each two-bar chord.
            AddPluck(dry, Hz(chords[c][0] - 12), c * eighthsPerChord * eighth, eighth * 8f, 0.32f);
            AddPluck(dry, Hz(chords[c][0] - 12), (c * eighthsPerChord + 8) * eighth, eighth * 8f, 0.26f);
        }
        // Circular echo: two passes so the tail of the end wraps into the start.
        int delay = Len(eighth * 3f);
        var wet = new float[total];
        // In the first pass the opening samples read zeros from the unfilled end of wet; the
        // second pass reads the echoes now stored there. Adding total before the modulo keeps the
        // index from going negative.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < total; i++)
                wet[i] = dry[i] + 0.3f * wet[(i - delay + total) % total];
        return wet;
    }

    private static void AddPluck(float[] s, float freq, float start, float length, float level)
    {
        int from = Len(start), count = Len(length);
        for (int i = 0; i < count; i++)
        {
            // Wraps round the array instead of cutting off as AddNote does; the loop depends on
            // this to join end to start.
            int at = (from + i) % s.Length;
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 120f) * MathF.Exp(-t * 3.2f) * MathF.Min(1f, (count - i) / (SampleRate * 0.05f));
            float p = 2 * MathF.PI * freq * t;
            s[at] += level * env * (MathF.Sin(p) + 0.18f * MathF.Sin(2 * p) + 0.06f * MathF.Sin(3 * p));
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent array is left alone, as dividing by its peak would give infinity or NaN.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
