using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Kitchen;

/// <summary>A bar that shows how far a timer has run; hidden while no timer runs.</summary>
public class ProgressBarVisual : Component
{
    /// <summary>Shown while a timer runs.</summary>
    [SerializeField] internal GameObject? _progressBarParent;

    /// <summary>A filled image, 0 to 1.</summary>
    [SerializeField] internal Image? _frontImage;

    protected override void Start() => DisableProgressBar();

    public void EnableProgressBar()
    {
        _progressBarParent?.SetActive(true);
        SetFill(0f);
    }

    public void DisableProgressBar()
    {
        SetFill(0f);
        _progressBarParent?.SetActive(false);
    }

    /// <summary>Shows <paramref name="amount"/> of <paramref name="amountMax"/>.</summary>
    public void UpdateProgressBar(float amount, float amountMax) =>
        SetFill(amountMax > 0f ? Math.Clamp(amount / amountMax, 0f, 1f) : 1f);

    public bool Shown => _progressBarParent is not null && _progressBarParent.activeSelf;
    public float Fill => _frontImage?.fillAmount ?? 0f;

    private void SetFill(float fill)
    {
        if (_frontImage is not null) _frontImage.fillAmount = fill;
    }
}
