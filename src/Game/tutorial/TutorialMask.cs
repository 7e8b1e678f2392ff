using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Tutorial;

/// <summary>
/// The darkened screen of a tutorial step: shade pieces that cover the whole canvas except the rectangles of the
/// shown focus spots, so the control in focus (and whatever a second spot shows, the item a guest asked for) stays
/// bright and takes touches while everything else is dimmed and blocked.
/// Lifecycle: LateUpdate lays the pieces out around the focus spots, after the tutorial has placed them this frame.
/// </summary>
public class TutorialMask : Component
{
    private const int MAX_HOLES = 2;

    /// <summary>The focus spots the mask leaves open while they are shown.</summary>
    [SerializeField] internal RectTransform?[] _holes = new RectTransform?[MAX_HOLES];

    /// <summary>The shade pieces, children of the mask; laid out anew every frame, unused ones hidden.</summary>
    [SerializeField] internal List<RectTransform> _pieces = new();

    // Scratch lists, kept for the life of the mask: no garbage per frame.
    private readonly float[] _edges = new float[2 + 2 * MAX_HOLES];
    private readonly UiRect[] _open = new UiRect[MAX_HOLES];

    /// <summary>How many pieces the last layout used.</summary>
    public int PiecesUsed { get; private set; }

    protected override void LateUpdate() => Layout();

    /// <summary>Covers the mask's rectangle with pieces around the shown holes.</summary>
    public void Layout()
    {
        var own = ((RectTransform)transform).rect;
        float width = own.Width, height = own.Height;
        int holes = 0;
        for (int i = 0; i < _holes.Length && holes < MAX_HOLES; i++)
        {
            var h = _holes[i];
            if (h is null || !h.gameObject.activeSelf) continue;
            var size = h.sizeDelta;
            var r = UiRect.FromCenter(h.anchoredPosition, size).Intersect(new UiRect(0f, 0f, width, height));
            if (!r.IsEmpty) _open[holes++] = r;
        }

        int edges = 0;
        _edges[edges++] = 0f;
        _edges[edges++] = height;
        for (int i = 0; i < holes; i++)
        {
            _edges[edges++] = _open[i].YMin;
            _edges[edges++] = _open[i].YMax;
        }
        Array.Sort(_edges, 0, edges);

        int used = 0;
        for (int e = 0; e + 1 < edges; e++)
        {
            float y0 = _edges[e], y1 = _edges[e + 1];
            if (y1 - y0 < 0.5f) continue;
            float mid = (y0 + y1) * 0.5f;
            // The band's open stretches, left to right (at most two holes: sort them by hand).
            float a0 = float.MaxValue, a1 = 0f, b0 = float.MaxValue, b1 = 0f;
            int across = 0;
            for (int i = 0; i < holes; i++)
            {
                var r = _open[i];
                if (mid < r.YMin || mid > r.YMax) continue;
                if (across == 0) { a0 = r.XMin; a1 = r.XMax; }
                else { b0 = r.XMin; b1 = r.XMax; }
                across++;
            }
            if (across == 2 && b0 < a0) { (a0, b0) = (b0, a0); (a1, b1) = (b1, a1); }
            float x = 0f;
            if (across >= 1)
            {
                used = Piece(used, x, y0, a0 - x, y1 - y0);
                x = MathF.Max(x, a1);
            }
            if (across == 2)
            {
                used = Piece(used, x, y0, b0 - x, y1 - y0);
                x = MathF.Max(x, b1);
            }
            used = Piece(used, x, y0, width - x, y1 - y0);
        }
        for (int i = used; i < _pieces.Count; i++)
            if (_pieces[i].gameObject.activeSelf) _pieces[i].gameObject.SetActive(false);
        PiecesUsed = used;
    }

    private int Piece(int index, float x, float y, float w, float h)
    {
        if (w < 0.5f || h < 0.5f || index >= _pieces.Count) return index;
        var piece = _pieces[index];
        var position = new Vector2(x, y);
        var size = new Vector2(w, h);
        if (piece.anchoredPosition != position) piece.anchoredPosition = position;
        if (piece.sizeDelta != size) piece.sizeDelta = size;
        if (!piece.gameObject.activeSelf) piece.gameObject.SetActive(true);
        return index + 1;
    }
}
