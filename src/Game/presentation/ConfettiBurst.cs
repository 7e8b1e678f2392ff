/*
 * Places each child from its recorded start and the time since enabling, so enabling the object
 * again replays the burst while the child count is unchanged.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>The opening confetti: the pieces rain down and spin for a moment, then the effect switches itself off.</summary>
public sealed class ConfettiBurst : Component
{
    private float _age;
    private Vector3[] _start = Array.Empty<Vector3>();

    protected override void OnEnable()
    {
        _age = 0f;
        // After a run the children sit displaced; recording them again would make that the new
        // start.
        if (_start.Length != transform.childCount)
        {
            _start = new Vector3[transform.childCount];
            for (int i = 0; i < _start.Length; i++) _start[i] = transform.GetChild(i).localPosition;
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        for (int i = 0; i < transform.childCount && i < _start.Length; i++)
        {
            var t = transform.GetChild(i);
            var s = _start[i];
            float spread = 1f + _age * 1.6f;
            // Rises about 0.16 by 0.27 s, then falls to about 3.7 below the start at 1.6 s.
            t.localPosition = new Vector3(s.X * spread, s.Y + 1.2f * _age - 2.2f * _age * _age, s.Z * spread);
            // Yaw runs at 3, 4 or 5 radians per second by index, so neighbours turn out of step.
            t.localRotation = Quaternion.CreateFromYawPitchRoll(_age * (3 + i % 3), _age * 5f, 0f);
        }
        if (_age > 1.6f) gameObject.SetActive(false);
    }
}
