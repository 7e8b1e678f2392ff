using System.Collections;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Customers;

/// <summary>
/// Poses a customer: picks the body in use (boy or girl) with its animation controller and face, switches between
/// walking and standing, and plays the talking face while an interactive customer tells its order. Each body
/// has its own face image, so frames shown on one customer's face never show on another's.
/// </summary>
public class CustomerAnimator : Engine.Scenes.Component
{
    private const string WALK_PARAM = "CustomerWalk";
    private const string WALK_SPEED_PARAM = "WalkSpeed";
    private const float WALK_SPEED = 2f;
    private const float FACE_FRAME_SECONDS = 0.25f;
    private const int FACE_STEPS = 11;

    /// <summary>The frames of the talking face, shown in order.</summary>
    [SerializeField] internal Sprite[] _mouthAnimTexs = Array.Empty<Sprite>();

    [SerializeField] internal ShapeRenderer? _skinRendererBoy;
    [SerializeField] internal Animator? _boyAnimator;
    [SerializeField] internal Image? _boyFaceImage;

    [SerializeField] internal ShapeRenderer? _skinRendererGirl;
    [SerializeField] internal Animator? _girlAnimator;
    [SerializeField] internal Image? _girlFaceImage;

    // The body in use, chosen for each visit.
    private Animator? _selectedAnimator;
    private ShapeRenderer? _selectedSkinRenderer;
    private Image? _selectedSkinMat;
    private Routine? _talking;
    private int _currentMouthFrame = -1;

    public Animator? SelectedAnimator => _selectedAnimator;
    public ShapeRenderer? SelectedSkinRenderer => _selectedSkinRenderer;

    /// <summary>The face the talking frames are shown on (the selected body's).</summary>
    public Image? SelectedFace => _selectedSkinMat;

    /// <summary>Index of the talking frame shown last; -1 before the first.</summary>
    public int CurrentMouthFrame => _currentMouthFrame;

    /// <summary>Non-zero picks the girl's body, zero the boy's.</summary>
    public void SelectGender(int gender)
    {
        bool girl = gender != 0;
        _selectedSkinRenderer = girl ? _skinRendererGirl : _skinRendererBoy;
        _selectedAnimator = girl ? _girlAnimator : _boyAnimator;
        _selectedSkinMat = girl ? _girlFaceImage : _boyFaceImage;
    }

    public void WalkAnim()
    {
        if (_selectedAnimator is null) return;
        _selectedAnimator.SetBool(WALK_PARAM, true);
        _selectedAnimator.SetFloat(WALK_SPEED_PARAM, WALK_SPEED);
    }

    public void IdleAnim() => _selectedAnimator?.SetBool(WALK_PARAM, false);

    /// <summary>Plays the talking face: 11 frames, one every 0.25 s, cycling through the frames and leaving the last one shown.</summary>
    public void AnimateFace()
    {
        if (_mouthAnimTexs is null || _mouthAnimTexs.Length == 0) return;
        // A new order restarts the face rather than running two sequences over one another.
        StopCoroutine(_talking);
        _talking = StartCoroutine(FaceRoutine());
    }

    private IEnumerator FaceRoutine()
    {
        int counter = 0;
        for (int step = 1; step <= FACE_STEPS; step++)
        {
            _currentMouthFrame = counter;
            if (_selectedSkinMat is not null) _selectedSkinMat.sprite = _mouthAnimTexs[counter];
            counter++;
            if (counter == _mouthAnimTexs.Length) counter = 0;
            yield return new WaitForSeconds(FACE_FRAME_SECONDS);
        }
        _talking = null;
    }
}
