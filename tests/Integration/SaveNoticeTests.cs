/*
 * Drives the save banner through its two causes: saves that fail during play, and an unreadable
 * save found at start. The first test switches a memory backend between failing and working; the
 * second uses a real file in a temporary directory. Both also check that the banner goes away
 * again.
 */
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The banner of the real restaurants that tells the player when progress is not being saved.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not share this directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bistro-notice-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void While_saves_fail_the_banner_says_progress_is_not_being_saved_and_it_goes_once_they_work()
    {
        var disk = new MemorySettingsBackend();
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        var notice = game.Find<SaveNoticeUI>();
        Assert.False(notice._noticeGO!.activeSelf);

        disk.FailWith = new IOException("No space left on device");
        // Changes the balance so that there is something to save while the disk fails.
        game.Channels.AddCoinsEvent.Raise(10f);
        game.Test.RunSeconds(2);
        Assert.True(notice._noticeGO.activeInHierarchy);
        Assert.Equal(SaveNoticeUI.NOT_SAVING_TITLE, notice._titleText!.text);
        Assert.Contains("No space left on device", notice._detailText!.text);

        disk.FailWith = null;
        // Waits the longest pause between retries, so that a retry falls within this time however
        // far the pause had grown.
        game.Test.RunSeconds((float)SettingsStore.MaxRetryPause);
        Assert.False(notice._noticeGO.activeSelf);
        // Reads the balance from the backend itself, which shows that the save arrived and not
        // merely that the banner closed.
        Assert.Equal(game.Coins, disk.Load(new(), new BistroBloom.Engine.Platform.SystemClock())["Coins"].Float);
    }

    [Fact]
    public void A_save_set_aside_at_start_is_told_with_where_it_was_kept_for_a_while()
    {
        // Must be written before boot, since the session loads its settings from this file.
        File.WriteAllText(Path.Combine(_dir, FileSettingsBackend.FileName), "not a save");
        using var game = GameSession.Boot(settings: new FileSettingsBackend(_dir, writeInBackground: false));
        game.RunUntilScene(BuildList.TutorialScene);
        var notice = game.Find<SaveNoticeUI>();

        Assert.True(notice._noticeGO!.activeInHierarchy);
        Assert.Equal(SaveNoticeUI.SET_ASIDE_TITLE, notice._titleText!.text);
        string aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.unreadable-*"));
        Assert.Contains(aside, notice._detailText!.text);

        game.Test.RunSeconds(SaveNoticeUI.LOAD_NOTICE_SECONDS);
        Assert.False(notice._noticeGO.activeSelf);
    }
}
