using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Events;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum SelectableTransition { None = 0, ColorTint = 1 }

/// <summary>The visual state of a selectable, most important first.</summary>
public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

/// <summary>The tint of each state, multiplied into the target graphic's colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(245, 245, 245),
        pressedColor = new Color(200, 200, 200),
        selectedColor = new Color(245, 245, 245),
        disabledColor = new Color(200, 200, 200, 128),
    };
}

/// <summary>
/// Base of the controls: an interactable flag (also cleared by a <see cref="CanvasGroup"/> above with interactable
/// off) and a colour tint of its <see cref="targetGraphic"/> (the graphic on the same object when not set) for the
/// normal, hovered, pressed, selected and disabled states. A press on an interactable selectable makes it the event
/// system's selected object.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public Graphic? targetGraphic;

    private bool _pointerInside;
    private bool _pointerDown;

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;

    /// <summary>The graphic that shows the state.</summary>
    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>Interactable flag and every canvas group above allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // Asked for every selectable at every layout pass: a plain walk over the components.
        for (var t = (Transform?)transform; t is not null; t = t.parent)
        {
            var g = FirstCanvasGroup(t.gameObject);
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    private static CanvasGroup? FirstCanvasGroup(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.IsDestroyed) return g;
        return null;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            if (isActiveAndEnabled && Host.UI.currentSelectedGameObject == gameObject) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state (white without a colour transition).</summary>
    internal Color CurrentTint => transition == SelectableTransition.None
        ? Color.White
        : currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Selected => colors.selectedColor,
            _ => colors.normalColor,
        };

    /// <summary>Makes the target graphic show this selectable's state (pointer events and layout passes call it); the graphic reads the tint when its colour is asked for.</summary>
    internal void RefreshTint()
    {
        var g = TargetGraphic;
        if (g is null) return;
        g.SetTint(CurrentTint, this);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshTint();
    }

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        var g = TargetGraphic;
        g?.SetTint(Color.White, null);
    }
}

/// <summary>
/// A push button: <see cref="onClick"/> runs when the pointer is pressed and released on it while it is
/// interactable and no drag took the press over. <see cref="onPress"/> and <see cref="onRelease"/> run at the
/// pointer's down (while interactable) and up, for hold-to-repeat; components on the button's object can also
/// implement <see cref="IPointerDownHandler"/> / <see cref="IPointerUpHandler"/> themselves.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public CallList onClick = new();
    public CallList onPress = new();
    public CallList onRelease = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code: runs <see cref="onClick"/> if it is active and interactable.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onRelease.Invoke();
    }
}

/// <summary>
/// An on/off switch. A click flips <see cref="isOn"/> while interactable; every real change runs
/// <see cref="onValueChanged"/> with the new state. <see cref="graphic"/> (the check mark) is enabled exactly while on.
/// In a <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    public Graphic? graphic;
    public ToggleGroup? group;
    public CallList<bool> onValueChanged = new();

    private ToggleGroup? _registeredGroup;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without running <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    internal void Set(bool value, bool notify, bool fromGroup = false)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && !fromGroup && group is { isActiveAndEnabled: true, allowSwitchOff: false } g && isActiveAndEnabled && !g.AnyOtherOn(this))
            return;
        _isOn = value;
        UpdateGraphic();
        if (value && group is { isActiveAndEnabled: true } on) on.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic is not null) graphic.enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null) { group.Register(this); _registeredGroup = group; }
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _registeredGroup?.Unregister(this);
        _registeredGroup = null;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false the last one cannot be switched off.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && t.isOn) return true;
        return false;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t != on && t.isOn) t.Set(false, notify, fromGroup: true);
        }
    }

    public void SetAllTogglesOff()
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].Set(false, true, fromGroup: true);
    }
}
