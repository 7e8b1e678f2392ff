using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BistroBloom.Desktop;

/// <summary>
/// The TTF fonts (regular and bold), rasterised on demand at a few pixel sizes so that text is drawn at or just
/// below its atlas size and stays crisp. Advances come from one reference atlas and scale linearly with the size,
/// so text measured in reference pixels lays out exactly as it is drawn at any scale. Code points met in text that
/// the atlases lack are added and the atlases rebuilt once, at the start of the next frame. Without a TTF file
/// raylib's built-in font is used. With the atlases prefetched (<see cref="FontPrefetch"/>) measuring needs no GL,
/// so text can be measured before the window exists, on another thread while the frame thread leaves the cache alone.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private static readonly int[] s_sizes = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    public const int ReferenceSize = 64;

    /// <summary>The pixel sizes of the atlases.</summary>
    public static IReadOnlyList<int> Sizes => s_sizes;

    private static readonly string[] s_regularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private static readonly string[] s_boldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private sealed class Atlas
    {
        public Font Font;
        public bool Owned;
        public readonly Dictionary<int, int> Index = new();
        public int Fallback;
    }

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Atlas?[] _regular = new Atlas?[s_sizes.Length];
    private readonly Atlas?[] _bold = new Atlas?[s_sizes.Length];
    private readonly Dictionary<int, float>[] _advance = { new(), new() };
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _tried = new();
    private int[] _codepointArray;
    private bool _rebuild;

    private FontPrefetch? _prefetch;
    private readonly FontPrefetch.Advances?[] _prefetchedAdvances = new FontPrefetch.Advances?[2];

    /// <param name="prefetch">Atlases rasterised ahead (<see cref="FontPrefetch.Start"/>); the cache owns it from here.</param>
    public FontCache(FontPrefetch? prefetch = null)
    {
        (_regularPath, _boldPath) = FontFiles();
        _codepointArray = StartingCodepoints();
        _codepoints.UnionWith(_codepointArray);
        _tried.UnionWith(_codepoints);
        _prefetch = prefetch;
    }

    /// <summary>The TTF files of the regular and the bold font (bold falls back to regular); null where there is none.</summary>
    public static (string? regular, string? bold) FontFiles()
    {
        string? regular = FirstExisting(s_regularPaths);
        return (regular, FirstExisting(s_boldPaths) ?? regular);
    }

    /// <summary>The letters every atlas starts with: Latin, the Latin-1 and Extended-A accents, and the symbols the UI uses.</summary>
    public static int[] StartingCodepoints()
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 384; c++) set.Add(c);
        foreach (char c in "–—‘’‚“”„•…‰‹›€™←↑→↓↔×÷±−√∞≈≠≤≥■□▲►▼◄●○◆◇★☆♠♣♥♦♪♫✓✔✕✖✗✘✦❤⚙⏸▶⌛") set.Add(c);
        return set.ToArray();
    }

    /// <summary>True when a TTF file was found (else raylib's small built-in font stands in).</summary>
    public bool HasTrueType => _regularPath is not null;

    /// <summary>True when text is measured from the prefetched atlases, which needs no window.</summary>
    public bool CanMeasureWithoutWindow => HasTrueType && _prefetch is not null;

    /// <summary>Start of a frame: rebuilds the atlases if text asked for letters they lack; true when it did.</summary>
    public bool BeginFrame()
    {
        _prefetch?.FrameEnded();
        if (!_rebuild) return false;
        _rebuild = false;
        _codepointArray = _codepoints.ToArray();
        UnloadAll();
        return true;
    }

    /// <summary>Advance of a code point at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size, bool bold)
    {
        Note(codepoint);
        var cache = _advance[bold ? 1 : 0];
        if (!cache.TryGetValue(codepoint, out float em))
        {
            bool known;
            if (PrefetchedAdvances(bold) is { } prefetched)
            {
                known = prefetched.Em.TryGetValue(codepoint, out em);
                if (!known) em = prefetched.FallbackEm;
            }
            else
            {
                var atlas = Pick(ReferenceSize, bold, out _);
                em = GlyphAdvance(atlas, Lookup(atlas, codepoint)) / atlas.Font.BaseSize;
                known = atlas.Index.ContainsKey(codepoint);
            }
            // Only remember letters the atlas really has: a missing one is measured again after the rebuild.
            if (known || !HasTrueType) cache[codepoint] = em;
        }
        return em * size + Spacing(size);
    }

    /// <summary>The measuring size's advances from the prefetched atlas (no GL needed), or null: measure with the atlas itself.</summary>
    private FontPrefetch.Advances? PrefetchedAdvances(bool bold)
    {
        int w = bold ? 1 : 0;
        if (_prefetchedAdvances[w] is null && _prefetch is not null && _regularPath is not null)
            _prefetchedAdvances[w] = _prefetch.AdvancesOf(bold ? _boldPath! : _regularPath, ReferenceSize, _codepointArray);
        return _prefetchedAdvances[w];
    }

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int len);
            i += len;
            w += Advance(cp, size, bold);
        }
        return w;
    }

    /// <summary>Distance between two baselines.</summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// Draws a line of text with its top-left corner at <paramref name="at"/>, <paramref name="size"/> pixels high in
    /// the current transform; <paramref name="pixelScale"/> is how many screen pixels one unit of it covers (picks the atlas).
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 at, float size, float pixelScale, RlColor color, bool bold)
    {
        if (color.A == 0 || size <= 0) return;
        var atlas = Pick(size * pixelScale, bold, out _);
        var font = atlas.Font;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float x = at.X;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int len);
            i += len;
            float adv = Advance(cp, size, bold);
            if (cp != ' ' && cp != '\t' && cp != 0xA0)
            {
                int index = Lookup(atlas, cp);
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, at.Y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += adv;
        }
    }

    /// <summary>
    /// Loads the texture of one more prefetched atlas whose rasterising is done (the measuring size first); false when
    /// none is left to load. Measures nothing, so it may run while another thread measures text.
    /// </summary>
    public bool LoadNextPrefetched()
    {
        if (_regularPath is null || _prefetch is null) return false;
        for (int i = -1; i < s_sizes.Length; i++)
        {
            int size = i < 0 ? ReferenceSize : s_sizes[i];
            int slot = Array.IndexOf(s_sizes, size);
            for (int b = 0; b < 2; b++)
            {
                bool bold = b == 0;
                if ((bold ? _bold : _regular)[slot] is not null || !_prefetch.IsReady(bold ? _boldPath! : _regularPath, size)) continue;
                Pick(size, bold, out _);
                return true;
            }
        }
        return false;
    }

    /// <summary>One letter of the atlas for <paramref name="pixelSize"/>, drawn without measuring (see <see cref="LoadNextPrefetched"/>).</summary>
    public void DrawSampleGlyph(Vector2 at, float pixelSize, RlColor color)
    {
        var atlas = Pick(pixelSize, false, out _);
        var rec = atlas.Font.Recs[atlas.Fallback];
        Raylib.DrawTexturePro(atlas.Font.Texture, rec, new Rectangle(at.X, at.Y, rec.Width, rec.Height), Vector2.Zero, 0f, color);
    }

    public static int CodepointAt(ReadOnlySpan<char> text, int i, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return c is '\r' or '\n' or '\t' ? ' ' : c;
    }

    private float Spacing(float size) => _regularPath is null ? MathF.Max(1f, size / 10f) : 0f;

    private static float GlyphAdvance(Atlas atlas, int index)
    {
        var glyph = atlas.Font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : atlas.Font.Recs[index].Width;
    }

    private static int Lookup(Atlas atlas, int codepoint) => atlas.Index.TryGetValue(codepoint, out int i) ? i : atlas.Fallback;

    private void Note(int codepoint)
    {
        if (codepoint < 32 || !_tried.Add(codepoint)) return;
        if (_regularPath is null) return;
        _codepoints.Add(codepoint);
        _rebuild = true;
    }

    private Atlas Pick(float pixelSize, bool bold, out int slot)
    {
        slot = s_sizes.Length - 1;
        for (int i = 0; i < s_sizes.Length; i++)
            if (s_sizes[i] >= pixelSize * 0.97f) { slot = i; break; }
        if (_regularPath is null) slot = 0;
        var atlases = bold ? _bold : _regular;
        if (atlases[slot] is Atlas a) return a;
        a = new Atlas();
        string path = bold ? _boldPath! : _regularPath!;
        if (_regularPath is not null && _prefetch is not null && _prefetch.TryTake(path, s_sizes[slot], _codepointArray, out var ready))
        {
            a.Font = ready;
            a.Owned = a.Font.Texture.Id != 0 && a.Font.GlyphCount > 0;
            if (!a.Owned) Raylib.UnloadFont(ready);
        }
        else if (_regularPath is not null)
        {
            // Tall accented capitals make the loader warn about their size; that is expected.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            a.Font = Raylib.LoadFontEx(path, s_sizes[slot], _codepointArray, _codepointArray.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            a.Owned = a.Font.Texture.Id != 0 && a.Font.GlyphCount > 0;
        }
        if (a.Owned)
        {
            if (a.Font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref a.Font.Texture);
            Raylib.SetTextureFilter(a.Font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            a.Font = Raylib.GetFontDefault();
        }
        for (int i = 0; i < a.Font.GlyphCount; i++) a.Index.TryAdd(a.Font.Glyphs[i].Value, i);
        a.Fallback = a.Index.TryGetValue('?', out int q) ? q : 0;
        atlases[slot] = a;
        return a;
    }

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths) if (File.Exists(p)) return p;
        return null;
    }

    private void UnloadAll()
    {
        for (int i = 0; i < s_sizes.Length; i++)
        {
            if (_regular[i] is { Owned: true } r) Raylib.UnloadFont(r.Font);
            if (_bold[i] is { Owned: true } b) Raylib.UnloadFont(b.Font);
            _regular[i] = null;
            _bold[i] = null;
        }
        _advance[0].Clear();
        _advance[1].Clear();
        _prefetchedAdvances[0] = _prefetchedAdvances[1] = null;
    }

    public void Dispose()
    {
        UnloadAll();
        _prefetch?.Dispose();
        _prefetch = null;
    }
}
