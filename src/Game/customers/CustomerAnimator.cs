using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;

namespace BistroBloom.Game.Customers;

/// <summary>
/// Poses a customer: picks the body in use (boy or girl) with its animation controller and mouth, switches between
/// walking and standing, and plays the talking face while an interactive customer tells its order. The face is
/// drawn by the game: each frame is a shape of the mouth (its size on the face), so no picture is needed, and each
/// body has its own mouth, so frames shown on one customer never show on another.
/// </summary>
public class CustomerAnimator : Engine.Scenes.Component
{
    private const string WALK_PARAM = "CustomerWalk";
    private const string WALK_SPEED_PARAM = "WalkSpeed";
    private const float WALK_SPEED = 2f;
    private const float FACE_FRAME_SECONDS = 0.25f;
    private const int FACE_STEPS = 11;

    /// <summary>The frames of the talking face, shown in order: the mouth's size in each.</summary>
    [SerializeField] internal Vector3[] _mouthAnimTexs = Array.Empty<Vector3>();

    [SerializeField] internal ShapeRenderer? _skinRendererBoy;
    [SerializeField] internal Animator? _boyAnimator;
    [SerializeField] internal ShapeRenderer? _boyMouth;

    [SerializeField] internal ShapeRenderer? _skinRendererGirl;
    [SerializeField] internal Animator? _girlAnimator;
    [SerializeField] internal ShapeRenderer? _girlMouth;

    // The body in use, chosen for each visit.
    private Animator? _selectedAnimator;
    private ShapeRenderer? _selectedSkinRenderer;
    private ShapeRenderer? _selectedMouth;
    private Routine? _talking;
    private int _currentMouthFrame = -1;

    public Animator? SelectedAnimator => _selectedAnimator;
    public ShapeRenderer? SelectedSkinRenderer => _selectedSkinRenderer;

    /// <summary>The mouth the talking frames are shown on (the selected body's).</summary>
    public ShapeRenderer? SelectedMouth => _selectedMouth;

    /// <summary>Index of the talking frame shown last; -1 before the first.</summary>
    public int CurrentMouthFrame => _currentMouthFrame;

    /// <summary>Non-zero picks the girl's body, zero the boy's.</summary>
    public void SelectGender(int gender)
    {
        bool girl = gender != 0;
        _selectedSkinRenderer = girl ? _skinRendererGirl : _skinRendererBoy;
        _selectedAnimator = girl ? _girlAnimator : _boyAnimator;
        _selectedMouth = girl ? _girlMouth : _boyMouth;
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
        _faceSteps = 0;
        _faceFrame = 0;
        // A face that cannot run says why (as a routine would) and shows nothing.
        if (!gameObject.activeInHierarchy) _talking = After(FACE_FRAME_SECONDS, this, static a => a.FaceStep());
        else FaceStep();
    }

    // One frame of the face, then the next a quarter second later (a chain of calls, which allocates nothing).
    private int _faceSteps;
    private int _faceFrame;

    private void FaceStep()
    {
        if (_faceSteps == FACE_STEPS || _mouthAnimTexs is null)
        {
            _talking = null;
            return;
        }
        _faceSteps++;
        _currentMouthFrame = _faceFrame;
        if (_selectedMouth is not null) _selectedMouth.size = _mouthAnimTexs[_faceFrame];
        _faceFrame++;
        if (_faceFrame == _mouthAnimTexs.Length) _faceFrame = 0;
        _talking = After(FACE_FRAME_SECONDS, this, static a => a.FaceStep());
    }
}
