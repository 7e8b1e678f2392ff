using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>A short puff (unpacking a crate, a coin burst): the pieces swell, drift up and fade, then it switches itself off.</summary>
public sealed class PuffEffect : Component, ICopiedFields
{
    public float duration = 0.7f;
    public float rise = 0.8f;
    private float _age;
    private Vector3[] _start = Array.Empty<Vector3>();
    private Vector3[] _scale = Array.Empty<Vector3>();

    protected override void OnEnable()
    {
        _age = 0f;
        if (_start.Length != transform.childCount) KeepPieces();
    }

    /// <summary>
    /// Keeps the pieces' resting places and sizes, which every puff starts from. A builder that places the pieces
    /// itself calls it once they are made, so that the first puff in play allocates nothing; otherwise (pieces a
    /// layout places) the first puff keeps them.
    /// </summary>
    public void KeepPieces()
    {
        int n = transform.childCount;
        _start = new Vector3[n];
        _scale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _start[i] = transform.GetChild(i).localPosition;
            _scale[i] = transform.GetChild(i).localScale;
        }
    }

    // A copy of a built puff starts with its pieces' places (into the arrays it has, when it is a recycled copy).
    void ICopiedFields.FieldsCopied(Component source)
    {
        if (source is not PuffEffect from || from._start.Length == 0) return;
        int n = from._start.Length;
        if (_start.Length != n)
        {
            _start = new Vector3[n];
            _scale = new Vector3[n];
        }
        from._start.CopyTo(_start, 0);
        from._scale.CopyTo(_scale, 0);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / duration, 0f, 1f);
        for (int i = 0; i < _start.Length && i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            c.localPosition = _start[i] * (1f + t * 1.5f) + new Vector3(0, rise * t, 0);
            c.localScale = _scale[i] * (0.4f + 1.2f * MathF.Sin(t * MathF.PI));
        }
        if (t >= 1f)
        {
            for (int i = 0; i < _start.Length && i < transform.childCount; i++)
            {
                transform.GetChild(i).localPosition = _start[i];
                transform.GetChild(i).localScale = _scale[i];
            }
            gameObject.SetActive(false);
        }
    }
}
