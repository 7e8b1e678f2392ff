using Raylib_cs;

namespace BistroBloom.Desktop;

/// <summary>
/// The font atlases of the starting letters, at every size and weight, rasterised on worker threads from the start
/// of the program: the CPU part of a font load (every glyph drawn from the TTF file and packed into one image). The
/// frame thread only puts an atlas on the GPU when it first draws with it, instead of rasterising it then (up to a
/// tenth of a second for a large size). Atlases still unclaimed after <see cref="KeepFrames"/> frames are let go.
/// </summary>
internal sealed unsafe class FontPrefetch : IDisposable
{
    /// <summary>The padding around each glyph in the atlas, as raylib's own loader uses.</summary>
    public const int GlyphPadding = 4;

    /// <summary>Frames after which the atlases nobody drew with are freed (a window made larger later rasterises its own).</summary>
    public const int KeepFrames = 600;

    /// <summary>
    /// The CPU half of a font: the glyphs (their images already freed), their places and the packed image, and a
    /// managed copy of each glyph's code point and advance (in font sizes) for measuring text before any GL exists.
    /// </summary>
    private struct Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
        public int[]? Values;
        public float[]? Advances;
    }

    /// <summary>How far each letter of a font advances, in font sizes; letters the font lacks advance as its '?'.</summary>
    public sealed class Advances
    {
        public readonly Dictionary<int, float> Em = new();
        public float FallbackEm;
    }

    private sealed class Job
    {
        public required string Path;
        public required int Size;
        public required Task<Prepared> Work;
        public bool Taken;
    }

    private readonly List<Job> _jobs = new();
    private readonly int[] _codepoints;
    private int _frames;

    private FontPrefetch(IEnumerable<(string path, int size)> atlases, int[] codepoints)
    {
        _codepoints = codepoints;
        var files = new Dictionary<string, Task<byte[]>>();
        foreach (var (path, size) in atlases)
        {
            if (!files.TryGetValue(path, out var file)) files[path] = file = Task.Run(() => File.ReadAllBytes(path));
            int pixels = size;
            _jobs.Add(new Job { Path = path, Size = size, Work = file.ContinueWith(f => f.IsCompletedSuccessfully ? Rasterise(f.Result, pixels, codepoints) : default, TaskScheduler.Default) });
        }
    }

    /// <summary>Starts rasterising the atlases of <see cref="FontCache"/>'s fonts and letters; null without a TTF file.</summary>
    public static FontPrefetch? Start()
    {
        var (regular, bold) = FontCache.FontFiles();
        if (regular is null) return null;
        var atlases = new List<(string, int)>();
        // The measuring size first: every label's layout asks for it.
        foreach (int size in FontCache.Sizes.OrderBy(s => s == FontCache.ReferenceSize ? 0 : 1))
        {
            atlases.Add((bold!, size));
            if (bold != regular) atlases.Add((regular, size));
        }
        return new FontPrefetch(atlases, FontCache.StartingCodepoints());
    }

    /// <summary>
    /// The font of that file and size, when it was prefetched for exactly these letters: waits for its rasterising if
    /// still under way, then loads its texture. False when there is none (or it failed): load it the usual way.
    /// </summary>
    public bool TryTake(string path, int size, int[] codepoints, out Font font)
    {
        font = default;
        if (!codepoints.AsSpan().SequenceEqual(_codepoints)) return false;
        foreach (var job in _jobs)
        {
            if (job.Taken || job.Size != size || job.Path != path) continue;
            job.Taken = true;
            // Started with the program: by the first frames it is done or nearly.
            var p = job.Work.Result;
            if (p.Glyphs is null || p.Atlas.Data is null)
            {
                Free(p);
                return false;
            }
            font.BaseSize = size;
            font.GlyphCount = p.Count;
            font.GlyphPadding = GlyphPadding;
            font.Glyphs = p.Glyphs;
            font.Recs = p.Recs;
            font.Texture = Raylib.LoadTextureFromImage(p.Atlas);
            Raylib.UnloadImage(p.Atlas);
            return true;
        }
        return false;
    }

    /// <summary>True when the atlas of that file and size was prefetched, is done and has not been taken.</summary>
    public bool IsReady(string path, int size)
    {
        foreach (var job in _jobs)
            if (!job.Taken && job.Size == size && job.Path == path) return job.Work.IsCompleted;
        return false;
    }

    /// <summary>
    /// The advances of the font of that file and size, when it was prefetched for exactly these letters (waits for
    /// it if still under way); null otherwise. Touches no GL: text can be measured on any thread, before the window.
    /// </summary>
    public Advances? AdvancesOf(string path, int size, int[] codepoints)
    {
        if (!codepoints.AsSpan().SequenceEqual(_codepoints)) return null;
        foreach (var job in _jobs)
        {
            if (job.Size != size || job.Path != path) continue;
            var p = job.Work.Result;
            if (p.Values is null || p.Advances is null) return null;
            var advances = new Advances();
            // As the atlas is looked up: the first glyph of a code point, '?' (else the first glyph) for the rest.
            for (int i = 0; i < p.Values.Length; i++) advances.Em.TryAdd(p.Values[i], p.Advances[i]);
            advances.FallbackEm = advances.Em.TryGetValue('?', out float q) ? q : p.Advances.Length > 0 ? p.Advances[0] : 0f;
            return advances;
        }
        return null;
    }

    /// <summary>Once a frame: after <see cref="KeepFrames"/> frames the unclaimed atlases that are done are freed.</summary>
    public void FrameEnded()
    {
        if (_jobs.Count == 0 || ++_frames < KeepFrames) return;
        for (int i = _jobs.Count - 1; i >= 0; i--)
        {
            var job = _jobs[i];
            if (!job.Taken && !job.Work.IsCompleted) continue;
            if (!job.Taken) Free(job.Work.Result);
            _jobs.RemoveAt(i);
        }
    }

    /// <summary>Runs on a worker thread: raylib's font rasteriser and packer touch no shared state (and no GL).</summary>
    private static Prepared Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        var p = new Prepared { Count = codepoints.Length };
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            p.Glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        if (p.Glyphs is null) return p;
        Rectangle* recs = null;
        p.Atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, p.Count, size, GlyphPadding, 0);
        p.Recs = recs;
        p.Values = new int[p.Count];
        p.Advances = new float[p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            p.Values[i] = p.Glyphs[i].Value;
            // As the atlas measures a glyph: its advance, else (a glyph without one) its width in the atlas.
            float advance = p.Glyphs[i].AdvanceX != 0 ? p.Glyphs[i].AdvanceX : recs is null ? 0f : recs[i].Width;
            p.Advances[i] = advance / size;
        }
        // The glyphs' own images are in the atlas now; only their metrics are kept.
        for (int i = 0; i < p.Count; i++)
        {
            Raylib.UnloadImage(p.Glyphs[i].Image);
            p.Glyphs[i].Image = default;
        }
        if (p.Atlas.Data is not null && p.Atlas.Format == PixelFormat.UncompressedGrayAlpha) p.Atlas = WithMipmaps(p.Atlas);
        return p;
    }

    /// <summary>Levels of detail a texture of that size has, down to one pixel (as the GPU counts them).</summary>
    public static int MipmapCount(int width, int height)
    {
        int n = 1;
        for (int w = width, h = height; w > 1 || h > 1; n++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return n;
    }

    /// <summary>
    /// The image followed by its smaller levels, each texel the mean of the 2x2 below it (what the GPU's own mipmap
    /// generation does), so that the frame thread does not have the GPU make them. Two bytes a texel (grey and alpha).
    /// </summary>
    internal static Image WithMipmaps(Image image)
    {
        const int texel = 2;
        int levels = MipmapCount(image.Width, image.Height);
        long total = 0;
        for (int l = 0, w = image.Width, h = image.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * texel;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data is null) return image;
        long top = (long)image.Width * image.Height * texel;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* src = data;
        byte* dst = data + top;
        for (int l = 1, w = image.Width, h = image.Height; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Downsample(new ReadOnlySpan<byte>(src, w * h * texel), w, h, new Span<byte>(dst, nw * nh * texel), nw, nh);
            src = dst;
            dst += (long)nw * nh * texel;
            w = nw;
            h = nh;
        }
        Raylib.UnloadImage(image);
        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    /// <summary>Halves a grey-and-alpha level (a side already one texel long stays so).</summary>
    internal static void Downsample(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                for (int c = 0; c < 2; c++)
                {
                    int sum = src[(y0 * w + x0) * 2 + c] + src[(y0 * w + x1) * 2 + c] + src[(y1 * w + x0) * 2 + c] + src[(y1 * w + x1) * 2 + c];
                    dst[(y * nw + x) * 2 + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }

    private static void Free(Prepared p)
    {
        if (p.Atlas.Data is not null) Raylib.UnloadImage(p.Atlas);
        if (p.Glyphs is not null) Raylib.UnloadFontData(p.Glyphs, p.Count);
        if (p.Recs is not null) Raylib.MemFree(p.Recs);
    }

    public void Dispose()
    {
        foreach (var job in _jobs)
            if (!job.Taken) Free(job.Work.Result);
        _jobs.Clear();
    }
}
