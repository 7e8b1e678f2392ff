using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>Where content sits in its rectangle (text in a label, children in a layout group).</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 across (left, centre, right).</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0, 0.5 or 1 down (upper, middle, lower).</summary>
    public static float Vertical(this TextAnchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>
/// Measures text for wrapping and best fit. The desktop sets one that asks its font
/// (<see cref="UiEventSystem.TextMeasurer"/>); without it every character is 0.55 of the font size wide.
/// Sizes are in the same units as the font size (reference pixels).
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines at the font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The measurer used until the desktop provides its font's.</summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public const float LineFactor = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * CharWidth * (bold ? 1.05f : 1f);

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}

/// <summary>One laid-out line: its text and where it starts, relative to the label's top-left corner, in reference pixels.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>The result of laying a label out: its lines at the final font size.</summary>
public sealed class TextLayout
{
    internal readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The font size used, in reference pixels (the best-fit size when best fit is on).</summary>
    public float FontSize { get; internal set; }

    public float LineHeight { get; internal set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; internal set; }
}

/// <summary>
/// A text label. The font size is in reference pixels. Lines wrap at word boundaries to the rectangle's width when
/// <see cref="wrap"/> is set (a word longer than the width is cut), explicit newlines always break. With best fit the
/// largest whole size from <see cref="resizeTextMinSize"/> to <see cref="resizeTextMaxSize"/> whose lines fit the
/// rectangle is used. Outline and shadow are drawn by the renderer around the glyphs, in the effect colours.
/// </summary>
public class Text : Graphic, ICopiedFields
{
    [SerializeField] private string _text = "";

    // Characters given by SetText and not made into a string yet: they are the label's text while _text is this
    // label's own marker string (a copy of the label gets the marker of another label, never its own).
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private string? _marker;

    /// <summary>What the label shows. Characters given with <see cref="SetText"/> become a string when first read here.</summary>
    public string text
    {
        get
        {
            if (_marker is not null && ReferenceEquals(_text, _marker)) _text = new string(_chars, 0, _charCount);
            return _text;
        }
        set => _text = value;
    }

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string now: a label that changes often (a counter) allocates
    /// nothing until something reads <see cref="text"/>, as the renderer does once when it draws the new text.
    /// The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Shows(chars)) return;
        if (_gameObject is null || _gameObject.IsTemplate)
        {
            // Templates are copied field by field: they keep their text as a string.
            _text = new string(chars);
            return;
        }
        // Room for a counter's usual texts from the first call, so that it rarely grows.
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(Math.Max(chars.Length, 16), 2 * _chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _marker ??= new string('\uFFFF', 1);
        _text = _marker;
    }

    /// <summary>True when the label shows exactly <paramref name="chars"/> now.</summary>
    public bool Shows(ReadOnlySpan<char> chars) =>
        _marker is not null && ReferenceEquals(_text, _marker)
            ? chars.SequenceEqual(_chars.AsSpan(0, _charCount))
            : chars.SequenceEqual(_text.AsSpan());

    void ICopiedFields.FieldsCopied(Component source)
    {
        // The copied field may hold the source's marker: take the source's text itself.
        if (source is Text from) _text = from.text;
    }
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public bool wrap = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing = 1f;

    public bool outline;
    public Color outlineColor = Color.Black;
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 128);

    /// <summary>Offset of the shadow and thickness of the outline, in reference pixels.</summary>
    public Vector2 effectDistance = new(2f, 2f);

    private readonly TextLayout _layout = new();
    private readonly List<(int Start, int Length)> _segments = new();
    private bool _layoutValid;
    private string _keyText = "";
    private Vector2 _keySize;
    private int _keyFont, _keyMin, _keyMax;
    private bool _keyBold, _keyWrap, _keyBest;
    private float _keySpacing;
    private TextAnchor _keyAlign;
    private ITextMeasurer? _keyMeasurer;

    public Text() => color = new Color(50, 50, 50);

    private ITextMeasurer Measurer => Host.UI.TextMeasurer;

    /// <summary>The label laid out in its current rectangle (recomputed only when the text or its box changed).</summary>
    public TextLayout GetLayout()
    {
        var size = rectTransform?.rect.Size ?? Vector2.Zero;
        return GetLayout(size);
    }

    internal TextLayout GetLayout(Vector2 boxSize)
    {
        var measurer = Measurer;
        string s = text ?? "";
        if (_layoutValid && _keySize == boxSize && _keyFont == fontSize && _keyMin == resizeTextMinSize && _keyMax == resizeTextMaxSize
            && _keyBold == bold && _keyWrap == wrap && _keyBest == resizeTextForBestFit && _keySpacing == lineSpacing
            && _keyAlign == alignment && ReferenceEquals(_keyMeasurer, measurer) && string.Equals(_keyText, s, StringComparison.Ordinal))
            return _layout;

        _layoutValid = true;
        _keyText = s;
        _keySize = boxSize;
        _keyFont = fontSize;
        _keyMin = resizeTextMinSize;
        _keyMax = resizeTextMaxSize;
        _keyBold = bold;
        _keyWrap = wrap;
        _keyBest = resizeTextForBestFit;
        _keySpacing = lineSpacing;
        _keyAlign = alignment;
        _keyMeasurer = measurer;

        float size = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize));
            int hi = Math.Max(lo, resizeTextMaxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(s, mid, boxSize, measurer)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        Build(s, size, boxSize, measurer);
        return _layout;
    }

    /// <summary>Width of the longest line without wrapping, at the font size.</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer;
            string s = text ?? "";
            float max = 0f;
            int start = 0;
            for (int i = 0; i <= s.Length; i++)
            {
                if (i < s.Length && s[i] != '\n') continue;
                max = MathF.Max(max, m.MeasureWidth(TrimCr(s.AsSpan(start, i - start)), fontSize, bold));
                start = i + 1;
            }
            return max;
        }
    }

    /// <summary>Height of the lines when wrapped to the current width, at the font size.</summary>
    public float preferredHeight
    {
        get
        {
            var m = Measurer;
            float width = rectTransform?.rect.Width ?? 0f;
            Split(text ?? "", fontSize, width, m, out _);
            return _segments.Count * m.LineHeight(fontSize) * lineSpacing;
        }
    }

    private bool Fits(string s, float size, Vector2 box, ITextMeasurer m)
    {
        Split(s, size, box.X, m, out bool cutWord);
        if (cutWord) return false;
        float lh = m.LineHeight(size) * lineSpacing;
        if (_segments.Count * lh > box.Y + 0.01f) return false;
        if (!wrap)
            foreach (var (start, length) in _segments)
                if (m.MeasureWidth(s.AsSpan(start, length), size, bold) > box.X + 0.01f) return false;
        return true;
    }

    private void Build(string s, float size, Vector2 box, ITextMeasurer m)
    {
        Split(s, size, box.X, m, out _);
        float lh = m.LineHeight(size) * lineSpacing;
        _layout._lines.Clear();
        _layout.FontSize = size;
        _layout.LineHeight = lh;
        float total = _segments.Count * lh;
        float top = (box.Y - total) * alignment.Vertical();
        float across = alignment.Horizontal();
        float widest = 0f;
        for (int i = 0; i < _segments.Count; i++)
        {
            var (start, length) = _segments[i];
            string line = start == 0 && length == s.Length ? s : s.Substring(start, length);
            float w = m.MeasureWidth(line, size, bold);
            widest = MathF.Max(widest, w);
            _layout._lines.Add(new TextLine(line, (box.X - w) * across, top + i * lh, w));
        }
        _layout.Width = widest;
        _layout.Height = total;
    }

    private static ReadOnlySpan<char> TrimCr(ReadOnlySpan<char> s) => s.Length > 0 && s[^1] == '\r' ? s[..^1] : s;

    /// <summary>Breaks the text into line segments at newlines and, when wrapping, at spaces to fit <paramref name="maxWidth"/>.</summary>
    private void Split(string s, float size, float maxWidth, ITextMeasurer m, out bool cutWord)
    {
        _segments.Clear();
        cutWord = false;
        int hardStart = 0;
        for (int nl = 0; nl <= s.Length; nl++)
        {
            if (nl < s.Length && s[nl] != '\n') continue;
            int end = nl;
            if (end > hardStart && s[end - 1] == '\r') end--;
            if (!wrap || end == hardStart)
            {
                _segments.Add((hardStart, end - hardStart));
            }
            else
            {
                int pos = hardStart;
                while (pos < end)
                {
                    int lineEnd = pos;
                    int i = pos;
                    while (i < end)
                    {
                        int j = i;
                        while (j < end && s[j] == ' ') j++;
                        while (j < end && s[j] != ' ') j++;
                        if (m.MeasureWidth(s.AsSpan(pos, j - pos), size, bold) <= maxWidth + 0.01f) { lineEnd = j; i = j; }
                        else break;
                    }
                    if (lineEnd == pos)
                    {
                        // The first word alone is too wide: cut it where it stops fitting (at least one character).
                        cutWord = true;
                        int k = pos + 1;
                        while (k < end && s[k] != ' ' && m.MeasureWidth(s.AsSpan(pos, k + 1 - pos), size, bold) <= maxWidth + 0.01f) k++;
                        lineEnd = k;
                    }
                    int trimmed = lineEnd;
                    while (trimmed > pos && s[trimmed - 1] == ' ') trimmed--;
                    _segments.Add((pos, trimmed - pos));
                    pos = lineEnd;
                    while (pos < end && s[pos] == ' ') pos++;
                }
            }
            hardStart = nl + 1;
        }
    }
}
