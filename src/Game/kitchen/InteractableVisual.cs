using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Kitchen;

/// <summary>What the player sees of an interactable: the highlight, the attempt's timer and a punch of the body on success.</summary>
public class InteractableVisual : Component
{
    private static readonly Vector3 PunchAmount = new(0.25f, 0.25f, 0.25f);
    private const float PUNCH_DURATION = 0.5f;

    [SerializeField] internal GameObject? _bodyGO;
    [SerializeField] internal GameObject? _selectedGO;
    [SerializeField] internal GameObject? _timerCanvasGO;
    [SerializeField] internal Image? _timerImage;
    [SerializeField] internal Transform? _counterTopTF;

    // Off while the camera's view has no place for the timer (the order desk's, seen from right behind it).
    private bool _timerAllowed = true;

    // Whether something showed or hid the timer already (then Start leaves it as it is).
    private bool _timerSet;

    // The timer comes up at creation, so that its canvas is laid out with the restaurant, and is hidden before the
    // first frame: its first showing in play then finds its layout made and allocates nothing.
    protected override void Awake()
    {
        RemoveSelection();
        SetFill(0f);
        _timerCanvasGO?.SetActive(true);
    }

    protected override void Start()
    {
        if (!_timerSet) HideInteractionTimer();
    }

    /// <summary>Lets the attempt's timer show (the default) or keeps it hidden whatever runs.</summary>
    public void AllowTimer(bool allowed)
    {
        _timerAllowed = allowed;
        if (!allowed) _timerCanvasGO?.SetActive(false);
    }

    public void Select() => _selectedGO?.SetActive(true);
    public void RemoveSelection() => _selectedGO?.SetActive(false);

    public void ShowInteractionTimer()
    {
        _timerSet = true;
        if (_timerAllowed) _timerCanvasGO?.SetActive(true);
        SetFill(0f);
    }

    public void HideInteractionTimer()
    {
        _timerSet = true;
        _timerCanvasGO?.SetActive(false);
        SetFill(0f);
    }

    /// <summary>Shows the attempt's progress, <paramref name="timer"/> of <paramref name="maxTime"/>.</summary>
    public void UpdateInteractionTimer(float timer, float maxTime)
    {
        _timerSet = true;
        if (_timerAllowed) _timerCanvasGO?.SetActive(true);
        // A required time of zero succeeds at once: show it full rather than dividing by zero.
        SetFill(maxTime > 0f ? Math.Clamp(timer / maxTime, 0f, 1f) : 1f);
    }

    /// <summary>Punches the body's scale.</summary>
    public void InteractionSuccessful()
    {
        if (_bodyGO is null) return;
        Host.Tweens.PunchScale(_bodyGO, PunchAmount, PUNCH_DURATION);
    }

    /// <summary>Puts an item on the spot on top of this object.</summary>
    public void PlaceItemOnTop(Transform itemTF)
    {
        if (_counterTopTF is null || itemTF is null) return;
        itemTF.localPosition = _counterTopTF.localPosition;
    }

    private void SetFill(float fill)
    {
        if (_timerImage is not null) _timerImage.fillAmount = fill;
    }
}
