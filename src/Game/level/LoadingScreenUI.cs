using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Level;

/// <summary>
/// A loading screen with a row of bars that light up one after another, a quarter of a second apart, go dark
/// together and start again, until <see cref="HideLoadingScreen"/> is called; the screen then closes at the next
/// step of the animation (within 0.25 seconds). The bars are the children of <see cref="_loadingBarParent"/>, first
/// to last in child order.
/// </summary>
public class LoadingScreenUI : Component
{
    private const float BAR_STEP_SECONDS = 0.25f;

    [SerializeField] internal GameObject? _loadingPanel;
    [SerializeField] internal Transform? _loadingBarParent;

    /// <summary>Shows the screen before the first frame (a screen that covers its own scene's start).</summary>
    [SerializeField] internal bool _showAtStart;

    /// <summary>Whether the bar animation should go on.</summary>
    [SerializeField] internal bool _playAnim;

    private readonly WaitForSeconds _barStep = new(BAR_STEP_SECONDS);
    private Routine? _animation;

    public bool IsPlaying => _playAnim;

    protected override void Start()
    {
        if (_showAtStart) EnableLoadingScrren();
    }

    /// <summary>Shows the loading screen with all bars dark and starts the bar animation.</summary>
    public void EnableLoadingScrren()
    {
        _playAnim = true;
        ClearLoadingBars();
        if (_loadingPanel is null) Log.Warning($"{nameof(LoadingScreenUI)} on '{name}': no loading panel to show");
        else _loadingPanel.SetActive(true);
        // A second call (or a call right after a hide) takes over from the running animation instead of doubling it.
        StopCoroutine(_animation);
        _animation = StartCoroutine(AnimateBars());
    }

    /// <summary>Asks the animation to end: the bars and the panel are hidden at its next step.</summary>
    public void HideLoadingScreen() => _playAnim = false;

    /// <summary>Hides every bar; a running animation goes on.</summary>
    public void ClearLoadingBars()
    {
        if (_loadingBarParent is null) return;
        for (int i = 0; i < _loadingBarParent.childCount; i++) _loadingBarParent.GetChild(i).gameObject.SetActive(false);
    }

    private IEnumerator AnimateBars()
    {
        while (_playAnim)
        {
            int lit = 0;
            for (int i = 0; _loadingBarParent is not null && i < _loadingBarParent.childCount; i++)
            {
                if (!_playAnim) break;
                _loadingBarParent.GetChild(i).gameObject.SetActive(true);
                lit++;
                yield return _barStep;
            }
            ClearLoadingBars();
            // Without bars a cycle would never wait: keep the step so the routine cannot spin within one frame.
            if (lit == 0 && _playAnim) yield return _barStep;
        }
        _loadingPanel?.SetActive(false);
        _animation = null;
    }
}
