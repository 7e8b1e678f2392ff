using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Menus;

/// <summary>
/// Turns a horizontal drag on a menu surface into one swipe: once the pointer has moved <see cref="_swipeDiff"/>
/// screen pixels sideways from where the drag began, <see cref="SwipeRightEvent"/> (the finger moved left: the next
/// page) or <see cref="SwipeLeftEvent"/> (it moved right: the previous page) is raised. One drag swipes at most
/// once, however long it is; vertical movement is ignored.
/// </summary>
public class SwipeDetection : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Sideways distance in screen pixels that makes a swipe.</summary>
    [SerializeField] public float _swipeDiff = 5f;

    public VoidEvent? SwipeLeftEvent;
    public VoidEvent? SwipeRightEvent;

    [SerializeField] internal Vector3 _lastPos;
    [SerializeField] internal Vector3 _currPos;
    [SerializeField] internal bool _swiping;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var p = eventData.position;
        _lastPos = _currPos = new Vector3(p.X, p.Y, 0f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var p = eventData.position;
        _currPos = new Vector3(p.X, p.Y, 0f);
        if (_swiping) return;
        float d = _lastPos.X - _currPos.X;
        if (MathF.Abs(d) < _swipeDiff) return;
        _swiping = true;
        if (d > 0f) SwipeRightEvent?.Raise();
        else SwipeLeftEvent?.Raise();
        _lastPos = _currPos;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _lastPos = _currPos = Vector3.Zero;
        _swiping = false;
    }
}
