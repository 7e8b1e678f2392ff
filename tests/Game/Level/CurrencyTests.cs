/*
 * Covers the coin balance from storage to screen: the currency manager, the label that shows its
 * announcements and the coins that fly when they are collected. The currency tests share a Fixture
 * that stores a balance, listens on the coin channel and then loads a scene with a manager, in
 * that order, so that the start-up announcement is heard too. Many of them run one frame to get
 * past that announcement and clear the record before acting. The animator tests build a scene of
 * their own and compare coin positions with a timeline.
 */
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Level;

public class CurrencyTests
{
    /// <summary>A scene with one currency manager whose announcements are recorded with the scene time they came at.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly ContentCatalogue Cat;
        public FloatEvent Channel => Cat.Channels.CoinsUpdatedEvent;
        public readonly List<float> Heard = new();
        /// <summary>
        /// The times let the animated add be checked against its curve and not just its end value.
        /// </summary>
        public readonly List<(double time, float coins)> Timed = new();
        public CurrencyManager Currency = null!;

        public Fixture(float baseCoins = 0f, float? stored = null)
        {
            Cat = new ContentCatalogue(T.Host);
            // Has to be stored before the scene loads, because the manager has its balance by the
            // time loading returns.
            if (stored is float s) T.Host.Settings.SetFloat("Coins", s);
            Channel.AddListener(x => { Heard.Add(x); Timed.Add((T.Host.Time.Time, x)); });
            Load(baseCoins);
        }

        /// <summary>
        /// Loads a fresh scene with a new manager, as a restart would. The settings and the channel
        /// belong to the host and the catalogue, so the stored balance and the listener carry over
        /// while Currency points to the new manager.
        /// </summary>
        public void Load(float baseCoins)
        {
            T.LoadScene(s =>
            {
                Currency = LevelContent.Currency(Cat, s.CreateObject("Currency"));
                Currency._baseCoins = baseCoins;
            });
        }

        /// <summary>
        /// Null means that no balance is stored, which a stored 0 must not be mistaken for.
        /// </summary>
        public float? Stored => T.Host.Settings.HasKey("Coins") ? T.Host.Settings.GetFloat("Coins", float.NaN) : null;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void First_run_starts_from_base_coins_and_stores_and_announces_them_at_the_end_of_the_first_frame()
    {
        using var f = new Fixture(baseCoins: 25);
        Assert.Equal(25, f.Currency.CurrentCoins);
        // The balance is there right after loading, but storing and announcing it wait for the
        // first frame.
        Assert.Null(f.Stored);
        Assert.Empty(f.Heard);

        f.T.RunFrames(1);
        Assert.Equal(new[] { 25f }, f.Heard);
        Assert.Equal(25, f.Stored);

        // More frames bring no further announcement: the manager speaks at start-up and on
        // changes, not per frame.
        f.T.RunFrames(5);
        Assert.Single(f.Heard);
    }

    [Fact]
    public void Stored_balance_wins_over_base_coins()
    {
        using var f = new Fixture(baseCoins: 25, stored: 7.25f);
        f.T.RunFrames(1);
        Assert.Equal(new[] { 7.25f }, f.Heard);
    }

    [Fact]
    public void Add_then_deduct_stores_the_last_balance_and_announces_each_one()
    {
        using var f = new Fixture(stored: 100);
        f.T.RunFrames(1);
        f.Heard.Clear();

        f.Currency.AddCoins(10);
        // Read between the two changes to show that the first is stored at once: 100 + 10 = 110,
        // then 110 - 4 = 106.
        Assert.Equal(110, f.Stored);
        f.Currency.DeductCoins(4);

        Assert.Equal(new[] { 110f, 106f }, f.Heard);
        Assert.Equal(106, f.Stored);
    }

    [Fact]
    public void Deducting_more_than_the_balance_goes_negative_unchanged()
    {
        using var f = new Fixture(stored: 30);
        f.T.RunFrames(1);
        f.Heard.Clear();

        f.Currency.DeductCoins(45.5f);

        // 30 - 45.5 = -15.5: the balance is not held at zero, and the same negative value is
        // announced, stored and kept.
        Assert.Equal(new[] { -15.5f }, f.Heard);
        Assert.Equal(-15.5f, f.Stored);
        Assert.Equal(-15.5f, f.Currency.CurrentCoins);
    }

    [Fact]
    public void UpdateCoins_announces_the_same_balance_again()
    {
        using var f = new Fixture(stored: 12);
        f.T.RunFrames(1);
        f.Currency.UpdateCoins();
        f.Currency.UpdateCoins();
        // The first 12 is the start-up announcement, the other two come from the calls, which are
        // not dropped although nothing changed.
        Assert.Equal(new[] { 12f, 12f, 12f }, f.Heard);
    }

    [Fact]
    public void Animated_add_waits_a_second_then_counts_up_for_a_second_and_ends_exactly_at_its_target()
    {
        using var f = new Fixture(stored: 50);
        f.T.RunFrames(1);
        f.Heard.Clear();
        f.Timed.Clear();
        double start = f.T.Host.Time.Time;

        f.Currency.AddCoinsWithProgression(100);
        // The coins are the player's at once; only the announcements count them in.
        Assert.Equal(150f, f.Stored);
        Assert.Equal(150f, f.Currency.CurrentCoins);
        // Ends just short of the one-second wait, so not a single step may have been heard.
        f.T.RunSeconds(0.98f);
        Assert.Empty(f.Heard);

        // Brings the total to 2.18 s, past the wait and the whole second of counting.
        f.T.RunSeconds(1.2f);
        // More than 30 announcements within a second mean the count moves in small steps and not
        // in a few jumps.
        Assert.True(f.Heard.Count > 30, $"only {f.Heard.Count} steps");
        for (int i = 1; i < f.Heard.Count; i++) Assert.True(f.Heard[i] >= f.Heard[i - 1], $"step {i} went down");
        // The first step is above the old balance but has covered less than a tenth of the 100
        // coins, as a slow start should.
        Assert.True(f.Heard[0] > 50 && f.Heard[0] < 60);
        Assert.Equal(150f, f.Heard[^1]);
        Assert.Equal(150f, f.Stored);
        Assert.Equal(150f, f.Currency.CurrentCoins);

        // The values lie on the eased curve: slow start, halfway at the middle of the second.
        var mid = f.Timed.Find(e => e.time - start >= 1.5);
        Assert.InRange(mid.coins, 95f, 105f);
        // One second of waiting and one of counting end at 2 s; the upper margin leaves room for
        // the last frame.
        Assert.InRange(f.Timed[^1].time - start, 1.98, 2.05);

        int count = f.Heard.Count;
        f.T.RunSeconds(1);
        Assert.Equal(count, f.Heard.Count);
    }

    [Fact]
    public void Changes_during_an_animated_add_are_kept_and_announced_without_the_coins_still_counting()
    {
        using var f = new Fixture(stored: 50);
        f.T.RunFrames(1);
        f.Heard.Clear();
        f.Currency.AddCoinsWithProgression(100);
        f.T.RunSeconds(0.5f);
        f.Currency.AddCoins(20);
        // 50 + 20 = 70: the 100 coins still waiting are left out of the announcement, although the
        // balance already holds them.
        Assert.Equal(70f, f.Heard[^1]);
        // Begins at 0.5 s, so its own wait lasts until about 1.5 s and its count until about 2.5
        // s, overlapping the first add.
        f.Currency.AddCoinsWithProgression(1000);
        f.T.RunSeconds(1.0f);
        f.Currency.DeductCoins(10);
        // 50 + 100 + 20 + 1000 - 10 = 1160: both animated adds count in full, however far their
        // announcements have come.
        Assert.Equal(1160f, f.Currency.CurrentCoins);
        Assert.Equal(1160f, f.Stored);
        // Without the animated coins the balance would be 50 + 20 - 10 = 60, and with all of the
        // first add 160. The first add is about half counted here; the 1000 has hardly begun and
        // would burst the range if it were announced early.
        Assert.InRange(f.Heard[^1], 60f, 160f);
        // Long enough for the second add to finish too, after which the announced value has caught
        // up with the balance.
        f.T.RunSeconds(2f);
        Assert.Equal(1160f, f.Heard[^1]);
        Assert.Equal(1160f, f.Currency.CurrentCoins);
        Assert.Equal(1160f, f.Stored);
    }

    [Fact]
    public void Cleared_balance_restarts_from_base_coins_unless_a_change_was_stored_since()
    {
        using var f = new Fixture(baseCoins: 10, stored: 500);
        f.T.RunFrames(1);
        f.Currency.ClearCurrencyData();
        // Clearing removes the stored value and leaves the running manager's 500 alone; the base
        // coins apply from the next load.
        Assert.Null(f.Stored);
        Assert.Equal(500, f.Currency.CurrentCoins);

        f.Load(10);
        Assert.Equal(10, f.Currency.CurrentCoins);

        f.Currency.AddCoins(5);
        f.Currency.ClearCurrencyData();
        // 10 + 5 = 15 is cleared from storage, but the manager still holds it, so adding 1 stores
        // 16 and the next load finds that instead of the base coins.
        f.Currency.AddCoins(1);
        f.Load(10);
        Assert.Equal(16, f.Currency.CurrentCoins);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4. The short notation then cuts and
    /// does not round, so 1236 is "1.23K" and not "1.24K". A negative amount keeps its value in
    /// DisplayedCoins while the text reads "0".
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f, "2")]
    [InlineData(3.5f, 4f, "4")]
    [InlineData(-2.5f, -2f, "0")]
    [InlineData(1234.5f, 1234f, "1.23K")]
    [InlineData(1235.5f, 1236f, "1.23K")]
    [InlineData(999.6f, 1000f, "1K")]
    public void Coin_label_shows_whole_coins_rounded_half_to_even_in_short_notation(float coins, float shown, string text)
    {
        using var t = new TestHost();
        CoinsUI ui = null!;
        Text label = null!;
        t.LoadScene(s =>
        {
            var go = s.CreateUIObject("Label");
            label = go.AddComponent<Text>();
            ui = go.AddComponent<CoinsUI>();
            ui._coinsText = label;
        });

        ui.UpdateCoinsText(coins);

        Assert.Equal(shown, ui.DisplayedCoins);
        Assert.Equal(NumberFormatting.FormatNumber(shown), label.text);
        // The decimal sign may be a comma under the machine's culture, so it is evened out before
        // comparing.
        Assert.Equal(text, label.text.Replace(',', '.'));
    }

    [Fact]
    public void Coin_label_follows_the_animated_add_to_its_target()
    {
        using var f = new Fixture(stored: 50);
        CoinsUI ui = null!;
        // Replaces the fixture's scene with one that also has a label. The stored 50 carries over,
        // so base coins need not be set.
        f.T.LoadScene(s =>
        {
            f.Currency = LevelContent.Currency(f.Cat, s.CreateObject("Currency"));
            ui = LevelContent.CoinLabel(f.Cat, UiKit.ScreenCanvas(s, "HUD", 10).gameObject, out _);
        });
        f.T.RunFrames(1);
        Assert.Equal("50", ui.DisplayedText);

        var shown = new List<float>();
        f.Currency.AddCoinsWithProgression(1000);
        // The 150 frames must outlast the one-second wait and the one-second count.
        for (int i = 0; i < 150; i++)
        {
            f.T.RunFrames(1);
            // Keeps a value only when it differs from the last, so the count below is of visible
            // changes and not of frames.
            if (shown.Count == 0 || shown[^1] != ui.DisplayedCoins) shown.Add(ui.DisplayedCoins);
        }
        Assert.True(shown.Count > 20);
        Assert.Equal(1050f, shown[^1]);
        Assert.Equal("1.05K", ui.DisplayedText.Replace(',', '.'));
    }
}

/// <summary>
/// The timeline these tests pin down: the coins spread from the start point to their places in 0.5
/// s, leave for the end point at about 0.5, 0.6 and 0.7 s, and fly for 0.5 s, landing at about 1.0,
/// 1.1 and 1.2 s.
/// </summary>
public class CoinCollectAnimatorTests
{
    private static readonly System.Numerics.Vector3 Start = new(-10, 0, 0);
    private static readonly System.Numerics.Vector3 End = new(10, 5, 0);

    /// <summary>
    /// Builds the animator with three hidden coins at X = 1, 2 and 3 and runs a frame so that it
    /// has started. The caller gets the host and must dispose of it.
    /// </summary>
    private static (TestHost t, CoinCollectAnimator anim, List<BistroBloom.Engine.Scenes.Transform> coins) Build()
    {
        var t = new TestHost();
        CoinCollectAnimator anim = null!;
        var coins = new List<BistroBloom.Engine.Scenes.Transform>();
        t.LoadScene(s =>
        {
            var start = s.CreateObject("Start").transform;
            start.position = Start;
            var end = s.CreateObject("End").transform;
            end.position = End;
            for (int i = 0; i < 3; i++)
            {
                var coin = s.CreateObject($"Coin{i}");
                coin.transform.position = new(i + 1, 0, 0);
                coin.SetActive(false);
                coins.Add(coin.transform);
            }
            anim = s.CreateObject("Animator").AddComponent<CoinCollectAnimator>();
            anim._coinsStartPos = start;
            anim._coinsEndPos = end;
            anim._coins = new(coins);
        });
        t.RunFrames(1);
        return (t, anim, coins);
    }

    /// <summary>
    /// Must match the positions Build gives the coins, since these are the places they spread to
    /// and return to.
    /// </summary>
    private static System.Numerics.Vector3 Place(int i) => new(i + 1, 0, 0);

    [Fact]
    public void Three_coins_burst_out_together_then_leave_one_by_one_and_come_back_hidden()
    {
        var (t, anim, coins) = Build();
        using var _ = t;
        double t0 = t.Host.Time.Time;
        double Elapsed() => t.Host.Time.Time - t0;

        anim.CollectCoins();
        foreach (var c in coins)
        {
            Assert.True(c.gameObject.activeSelf);
            Assert.Equal(Start, c.position);
        }

        // Checked just before the spread ends, hence a small distance and not equality.
        t.RunUntil(() => Elapsed() >= 0.49, 1);
        for (int i = 0; i < 3; i++) Assert.True(System.Numerics.Vector3.Distance(Place(i), coins[i].position) < 0.05f);

        // 0.55 s: the first coin is on its way, the others wait in place.
        t.RunUntil(() => Elapsed() >= 0.55, 1);
        // Its place is at X = 1 and the end point at X = 10, so passing 2 proves that it has left.
        Assert.True(coins[0].position.X > 2);
        Assert.Equal(Place(1), coins[1].position);
        Assert.Equal(Place(2), coins[2].position);

        // 0.65 s: the second has left too.
        t.RunUntil(() => Elapsed() >= 0.65, 1);
        Assert.True(coins[1].position.X > 3);
        Assert.Equal(Place(2), coins[2].position);

        // About 1.0 s: the first has landed and is back, hidden; the last is still flying.
        t.RunUntil(() => !coins[0].gameObject.activeSelf, 2);
        Assert.InRange(Elapsed(), 0.98, 1.06);
        Assert.Equal(Place(0), coins[0].position);
        Assert.True(coins[2].gameObject.activeSelf);

        t.RunUntil(() => !coins[2].gameObject.activeSelf, 2);
        // Two departures of 0.1 s later than the first coin, so it lands about 0.2 s later.
        Assert.InRange(Elapsed(), 1.18, 1.26);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(coins[i].gameObject.activeSelf);
            Assert.Equal(Place(i), coins[i].position);
        }
    }

    [Fact]
    public void DisableCoin_of_an_object_that_is_not_a_coin_hides_it_and_leaves_it_in_place()
    {
        var (t, anim, _) = Build();
        using var owned = t;
        var other = t.Host.CreateObject("Other");
        other.transform.position = new(7, 7, 7);

        anim.DisableCoin(other);

        Assert.False(other.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(7, 7, 7), other.transform.position);
        // The call still hides the object, but it has no place to send it back to and says so in a
        // warning.
        Assert.Contains(t.Warnings, w => w.Contains("not one of its coins"));
    }
}
