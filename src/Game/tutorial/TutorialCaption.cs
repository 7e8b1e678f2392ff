using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Tutorial;

/// <summary>
/// The speech card beside the tutorial's pointer: a few words on what to do and why. It sits behind the hand (on the
/// side away from what the finger points at) and, where that does not fit, beyond the control, beside it or above
/// or below both; it never covers the control or the other lit places (<see cref="KeepClear"/>), covers the hand
/// only when nothing else fits and the rest of the control's panel (<see cref="RatherClear"/>) only when it must,
/// and it stays inside the screen. Its size follows its words (lines balanced), measured
/// only when the words change; a place that still fits is kept while the pointer moves, so the card does not jump.
/// All sizes are in the units of the tutorial's canvas (reference pixels).
/// Lifecycle: the tutorial calls <see cref="Show"/> or <see cref="Hide"/> once per frame, after placing its pointers.
/// </summary>
public class TutorialCaption : Component
{
    private const int MAX_CLEAR = 6;
    private const int CANDIDATES = 8;
    private const int BALANCE_STEPS = 8;

    [SerializeField] internal RectTransform? _card;
    [SerializeField] internal Text? _label;

    /// <summary>The little point on the card's edge towards the hand (turned a quarter of a square).</summary>
    [SerializeField] internal RectTransform? _tail;

    [SerializeField] internal float _maxTextWidth = 330f;

    /// <summary>Room between the words and the card's edge, across and down.</summary>
    [SerializeField] internal Vector2 _padding = new(18f, 12f);

    /// <summary>Room between the card and the hand or the control.</summary>
    [SerializeField] internal float _gap = 10f;

    /// <summary>Room kept between the card and the screen's edges.</summary>
    [SerializeField] internal float _edge = 10f;

    [NonSerialized] private readonly UiRect[] _clear = new UiRect[MAX_CLEAR];
    [NonSerialized] private int _clearCount;
    [NonSerialized] private UiRect _rather;
    [NonSerialized] private readonly Vector2[] _candidates = new Vector2[CANDIDATES];
    [NonSerialized] private string? _shown;
    [NonSerialized] private Vector2 _size;
    [NonSerialized] private int _place = -1;

    /// <summary>The card is up.</summary>
    public bool Shown => _card is { gameObject.activeSelf: true };

    /// <summary>The words shown (none while hidden).</summary>
    public string? Words => Shown ? _shown : null;

    /// <summary>Where the card lies on the screen, in pixels.</summary>
    public UiRect ScreenRect => _card is { } card && Shown ? card.GetScreenRect() : default;

    /// <summary>Forgets the places kept clear for the last frame.</summary>
    public void Begin()
    {
        _clearCount = 0;
        _rather = default;
    }

    /// <summary>A place the card must not cover this frame (the control pointed at, a lit focus).</summary>
    public void KeepClear(UiRect place)
    {
        if (_clearCount < MAX_CLEAR && !place.IsEmpty) _clear[_clearCount++] = place;
    }

    /// <summary>A panel whose words the card had better not cover this frame: it goes just outside where it can.</summary>
    public void RatherClear(UiRect panel) => _rather = panel;

    public void Hide()
    {
        if (_card is { } card && card.gameObject.activeSelf) card.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows <paramref name="words"/> by the hand (<paramref name="hand"/>, where it bounces) whose finger points
    /// along <paramref name="finger"/> at <paramref name="target"/>, inside a screen of <paramref name="screen"/>.
    /// </summary>
    public void Show(string words, UiRect hand, Vector2 finger, UiRect target, Vector2 screen)
    {
        if (_card is not { } card || _label is null) return;
        if (!card.gameObject.activeSelf) card.gameObject.SetActive(true);
        if (!ReferenceEquals(words, _shown)) Measure(words);

        KeepClear(target);
        var size = _size;
        Candidates(hand, finger, target, size, screen);
        // The best fit any place has: clear of everything, then of the hand too, then of the control and the lit
        // places alone. The place of the last frame stays while it is among the best.
        int chosen = -1;
        for (int fit = 0; chosen < 0 && fit < 3; fit++)
        {
            if (_place >= 0 && Fits(_candidates[_place], size, hand, fit)) chosen = _place;
            for (int i = 0; chosen < 0 && i < CANDIDATES; i++)
                if (Fits(_candidates[i], size, hand, fit)) chosen = i;
        }
        _place = chosen;
        var centre = _candidates[chosen < 0 ? 0 : chosen];
        if (card.anchoredPosition != centre) card.anchoredPosition = centre;
        PlaceTail(centre, size, hand);
    }

    // The card's size for these words: as wide as the longest line up to the widest card, the lines of a wrapped
    // text made about even.
    private void Measure(string words)
    {
        var label = _label!;
        var rt = label.rectTransform!;
        _shown = words;
        _place = -1;
        label.text = words;
        float full = MathF.Ceiling(label.preferredWidth) + 1f;
        float width = MathF.Min(full, _maxTextWidth);
        int lines = LinesAt(label, rt, width);
        if (lines > 1)
        {
            float lo = full / lines, hi = width;
            for (int i = 0; i < BALANCE_STEPS; i++)
            {
                float mid = 0.5f * (lo + hi);
                if (LinesAt(label, rt, mid) > lines) lo = mid;
                else hi = mid;
            }
            width = MathF.Ceiling(hi) + 1f;
        }
        int shown = LinesAt(label, rt, width);
        float height = MathF.Ceiling(shown * Host.UI.TextMeasurer.LineHeight(label.fontSize) * label.lineSpacing) + 2f;
        rt.sizeDelta = new Vector2(width, height);
        _size = new Vector2(width + 2f * _padding.X, height + 2f * _padding.Y);
        _card!.sizeDelta = _size;
    }

    private int LinesAt(Text label, RectTransform rt, float width)
    {
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        float line = Host.UI.TextMeasurer.LineHeight(label.fontSize) * label.lineSpacing;
        return Math.Max(1, (int)MathF.Round(label.preferredHeight / line));
    }

    // Where the card may go, best first: behind the hand, beyond the control, beside the two (left, right), above
    // and below them, then just outside the control's panel, the side nearer the hand first. Each is pulled inside
    // the screen.
    private void Candidates(UiRect hand, Vector2 finger, UiRect target, Vector2 size, Vector2 screen)
    {
        var both = Union(hand, target);
        _candidates[0] = hand.Center - finger * (Along(hand.Size, finger) + _gap + Along(size, finger));
        _candidates[1] = target.Center + finger * (Along(target.Size, finger) + _gap + Along(size, finger));
        _candidates[2] = new Vector2(both.XMin - _gap - 0.5f * size.X, both.Center.Y);
        _candidates[3] = new Vector2(both.XMax + _gap + 0.5f * size.X, both.Center.Y);
        _candidates[4] = new Vector2(both.Center.X, both.YMin - _gap - 0.5f * size.Y);
        _candidates[5] = new Vector2(both.Center.X, both.YMax + _gap + 0.5f * size.Y);
        var panel = _rather.IsEmpty ? both : _rather;
        var above = new Vector2(target.Center.X, panel.YMin - _gap - 0.5f * size.Y);
        var below = new Vector2(target.Center.X, panel.YMax + _gap + 0.5f * size.Y);
        bool aboveFirst = hand.Center.Y - panel.YMin <= panel.YMax - hand.Center.Y;
        _candidates[6] = aboveFirst ? above : below;
        _candidates[7] = aboveFirst ? below : above;
        for (int i = 0; i < CANDIDATES; i++) _candidates[i] = Inside(_candidates[i], size, screen);
    }

    // Half the reach of a rectangle of that size along a direction.
    private static float Along(Vector2 size, Vector2 direction) =>
        0.5f * (MathF.Abs(direction.X) * size.X + MathF.Abs(direction.Y) * size.Y);

    private Vector2 Inside(Vector2 centre, Vector2 size, Vector2 screen)
    {
        float hx = 0.5f * size.X + _edge, hy = 0.5f * size.Y + _edge;
        float x = hx * 2f >= screen.X ? 0.5f * screen.X : Math.Clamp(centre.X, hx, screen.X - hx);
        float y = hy * 2f >= screen.Y ? 0.5f * screen.Y : Math.Clamp(centre.Y, hy, screen.Y - hy);
        return new Vector2(x, y);
    }

    // Fit 0: clear of everything; 1: of the hand, the control and the lit places; 2: of the control and the lit places.
    private bool Fits(Vector2 centre, Vector2 size, UiRect hand, int fit)
    {
        var card = UiRect.FromCenter(centre, size);
        if (fit == 0 && !_rather.IsEmpty && card.Overlaps(_rather)) return false;
        if (fit <= 1 && card.Overlaps(hand)) return false;
        for (int i = 0; i < _clearCount; i++)
            if (card.Overlaps(_clear[i])) return false;
        return true;
    }

    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    // The point on the edge that faces the hand, slid along it towards the hand; none when the card lies on it.
    private void PlaceTail(Vector2 centre, Vector2 size, UiRect hand)
    {
        if (_tail is not { } tail) return;
        var card = UiRect.FromCenter(centre, size);
        bool show = !card.Overlaps(hand);
        if (tail.gameObject.activeSelf != show) tail.gameObject.SetActive(show);
        if (!show) return;
        var towards = hand.Center - centre;
        float reach = tail.sizeDelta.X;
        Vector2 at;
        if (MathF.Abs(towards.Y) * size.X >= MathF.Abs(towards.X) * size.Y)
            at = new Vector2(Math.Clamp(towards.X, -0.5f * size.X + reach, 0.5f * size.X - reach), MathF.Sign(towards.Y) * 0.5f * size.Y);
        else
            at = new Vector2(MathF.Sign(towards.X) * 0.5f * size.X, Math.Clamp(towards.Y, -0.5f * size.Y + reach, 0.5f * size.Y - reach));
        if (tail.anchoredPosition != at) tail.anchoredPosition = at;
    }
}
