using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// A small banner that tells the player when progress is not being saved (the save file cannot be read or
/// written), and, for the first moments of a run, that an unreadable save was set aside and where it was kept.
/// Lifecycle: every frame compares what the settings store reports with what is shown; text changes only when the
/// report does.
/// </summary>
public class SaveNoticeUI : Component
{
    /// <summary>The banner, inactive while there is nothing to say.</summary>
    [SerializeField] internal GameObject? _noticeGO;
    [SerializeField] internal Text? _titleText;
    [SerializeField] internal Text? _detailText;

    /// <summary>How long, from the start of the run, the news about a set-aside save stays up.</summary>
    internal const float LOAD_NOTICE_SECONDS = 15f;

    internal const string NOT_SAVING_TITLE = "Progress is not being saved";
    internal const string SET_ASIDE_TITLE = "Saved progress could not be read";

    private const int MAX_DETAIL_LENGTH = 150;

    private string? _shownProblem;
    private string? _shownNotice;
    private bool _shown;

    public bool IsShowing => _shown;

    protected override void Update()
    {
        string? problem = Settings.SaveProblem;
        string? notice = Time.Time < LOAD_NOTICE_SECONDS ? Settings.LoadNotice : null;
        if (_shown == (problem is not null || notice is not null)
            && ReferenceEquals(problem, _shownProblem) && ReferenceEquals(notice, _shownNotice)) return;
        _shownProblem = problem;
        _shownNotice = notice;
        Show(problem, notice);
    }

    private void Show(string? problem, string? notice)
    {
        _shown = problem is not null || notice is not null;
        _noticeGO?.SetActive(_shown);
        if (!_shown) return;
        if (_titleText is not null) _titleText.text = problem is not null ? NOT_SAVING_TITLE : SET_ASIDE_TITLE;
        // What the store knows about the start says the most; a failing write says why it failed.
        string detail = notice ?? $"Saving failed ({problem}). The game keeps trying.";
        if (_detailText is not null) _detailText.text = detail.Length <= MAX_DETAIL_LENGTH ? detail : detail[..(MAX_DETAIL_LENGTH - 3)] + "...";
    }
}
