/*
 * Checks how Root spends, refills and stores hearts, and how it bounds the stage level. Each test
 * gets its own game, already run to the lobby, and drives it by stepping the host, so half an hour
 * of refill passes without real waiting. The two lists record what Root's callbacks report from
 * then on. The stored due time, the running countdown (heartSec, heartTimerDisposal) and the heart
 * count have to agree, and at full hearts there is neither a due time nor a countdown.
 */
using Gobble.Engine.Loop;
using Xunit;

namespace Gobble.Tests.App;

/// <summary>Hearts, their refill countdown, the stage level and the name, on a fixed clock of quarter seconds.</summary>
public sealed class RootProgressTests : IDisposable
{
    readonly GameFixture _game = new(frameSeconds: 0.25, newPlayer: true);
    readonly List<long> _rest = new();
    readonly List<int> _counts = new();

    public RootProgressTests()
    {
        // The callbacks are attached after the run to the lobby, so reports made during launch
        // stay out of the lists.
        _game.RunToLobby();
        root.restHeartChargeSecCallback += _rest.Add;
        root.heartCountChangeCallback += _counts.Add;
    }

    public void Dispose() => _game.Dispose();

    Root root => _game.root;
    DateTime Now => Time.utcNow;

    /// <summary>
    /// Null when no due time is stored and also when the stored text does not parse, so AssertAbout
    /// fails on either.
    /// </summary>
    DateTime? StoredDue() =>
        root.GetHeartChargeRestSec() is { Length: > 0 } t && Root.TryParseDueTime(t, out var due) ? due : null;

    /// <summary>
    /// One second of leeway, because the stored text holds whole seconds while the clock moves in
    /// quarters: a due time of 12:30:00.75 reads back as 12:30:00.
    /// </summary>
    static void AssertAbout(DateTime expected, DateTime? actual) =>
        Assert.True(actual.HasValue && Math.Abs((expected - actual.Value).TotalSeconds) <= 1, $"expected about {expected:O}, got {actual:O}");

    [Fact]
    public void A_fresh_store_is_full()
    {
        Assert.Equal(5, root.GetHeartCount());
        Assert.Equal(1, root.GetStageLevel());
        Assert.Equal("", root.UserName());
        Assert.Equal("", root.GetHeartChargeRestSec());
    }

    [Fact]
    public void Spending_at_full_counts_down_from_1799_and_refills_to_full()
    {
        Assert.True(root.UseHeart());
        Assert.Equal(4, root.GetHeartCount());
        AssertAbout(Now.AddSeconds(1800), StoredDue());

        _game.host.Step();
        Assert.Equal(new long[] { 1799, 1799 }, _rest);   // the start's own report, then the ticker's first
        // Twelve frames of a quarter second add three reports: the callback fires once a second,
        // not once a frame.
        _game.host.RunFor(3);
        Assert.Equal(new long[] { 1799, 1799, 1798, 1797, 1796 }, _rest);

        _game.host.RunFor(1800);
        Assert.Equal(5, root.GetHeartCount());
        Assert.Equal(0, _rest[^1]);
        Assert.Equal("", root.GetHeartChargeRestSec());
        Assert.Equal(0, root.heartSec);
        Assert.Null(root.heartTimerDisposal);
    }

    [Fact]
    public void Two_spends_keep_one_due_time_and_the_refill_below_full_waits_1801_seconds()
    {
        root.UseHeart();
        var due = root.GetHeartChargeRestSec();
        _game.host.Step();
        root.UseHeart();
        Assert.Equal(3, root.GetHeartCount());
        // The second spend must leave the due time of the running countdown alone; otherwise each
        // spend would push the next heart further away.
        Assert.Equal(due, root.GetHeartChargeRestSec());

        Assert.True(_game.host.RunUntil(() => root.GetHeartCount() == 4, 1801));
        AssertAbout(Now.AddSeconds(1801), StoredDue());
        // Cleared after the refill, so that index 0 is the first report of the next countdown.
        _rest.Clear();
        _game.host.Step();
        Assert.Equal(1800, _rest[0]);                     // the next countdown starts at 1800
    }

    [Fact]
    public void Spending_with_no_hearts_fails_and_stores_nothing()
    {
        root.SetHeartCount(0);
        // Drops whatever SetHeartCount reported, so only a report from the failed UseHeart could
        // fill the list.
        _counts.Clear();
        Assert.False(root.UseHeart());
        Assert.Equal(0, root.GetHeartCount());
        Assert.Equal("", root.GetHeartChargeRestSec());
        Assert.Empty(_counts);
    }

    /// <summary>
    /// One heart falls due at the stored time and another every 1800 s after it. For 4000 s past,
    /// hearts fell due 4000, 2200 and 400 s ago, so 1 becomes 4 and the next is due in 1800 - 400 =
    /// 1400 s. For 3600 s past, two hearts fill the stock from 3 to 5, so nothing is left to wait
    /// for.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 4, 1700)]
    [InlineData(1, 4000, 4, 1400)]
    [InlineData(3, 3600, 5, null)]
    public void Time_spent_away_credits_the_hearts_that_fell_due(int count, int secondsPast, int expectedCount, int? nextDueIn)
    {
        root.SetHeartCount(count);
        root.SetHeartChargeRestSec(Root.FormatDueTime(Now.AddSeconds(-secondsPast)));
        _rest.Clear();

        root.StartHeartChargeTimer();

        Assert.Equal(expectedCount, root.GetHeartCount());
        if (nextDueIn is { } next)
        {
            AssertAbout(Now.AddSeconds(next), StoredDue());
            Assert.Equal(next - 1, root.heartSec);        // whole-second due time, so just under
            Assert.NotNull(root.heartTimerDisposal);
        }
        else
        {
            Assert.Equal("", root.GetHeartChargeRestSec());
            // Reaching full is reported once, as 0 seconds left.
            Assert.Equal(new long[] { 0 }, _rest);
            Assert.Null(root.heartTimerDisposal);
        }
    }

    [Fact]
    public void Adding_up_to_full_stops_the_countdown()
    {
        root.SetHeartCount(5);
        root.UseHeart();
        _game.host.Step(2);
        root.AddHeart(1);
        Assert.Equal(5, root.GetHeartCount());
        Assert.Null(root.heartTimerDisposal);
        Assert.Equal("", root.GetHeartChargeRestSec());
        Assert.Equal(0, root.heartSec);
    }

    [Fact]
    public void A_damaged_due_time_starts_no_countdown_and_does_not_throw()
    {
        // The text stored below has dashes and a space where the pattern wants colons, so the
        // parse fails and is logged as an error; the hearts must stay as they were.
        _game.host.ExpectError("is not in the form yyyy:MM:dd:HH:mm:ss");
        root.SetHeartCount(2);
        root.SetHeartChargeRestSec("2024-03-07 15:04:05");
        root.StartHeartChargeTimer();
        Assert.Null(root.heartTimerDisposal);
        Assert.Equal(2, root.GetHeartCount());
    }

    [Fact]
    public void Stage_level_is_capped_at_the_stage_count_and_the_name_is_replaced_whole()
    {
        // Set after the run to the lobby, because launch puts the number of catalogued stages
        // here.
        Config.TOTAL_STAGE_COUNT = 3;
        root.SetStageLevel(4);
        Assert.Equal(3, root.GetStageLevel());
        root.SetUserName("Hero");
        root.SetUserName("하늘");
        Assert.Equal("하늘", root.UserName());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(99, 3)]
    [InlineData(4, 3)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void A_stored_stage_level_outside_the_stages_reads_as_the_nearest_stage(int stored, int read)
    {
        Config.TOTAL_STAGE_COUNT = 3;
        // Written straight to the settings, past the cap in SetStageLevel, so the range has to be
        // enforced when the level is read: with 3 stages, 99 reads as 3 and -5 as 1.
        Gobble.Engine.Settings.Settings.SetInt("StageLevel", stored);
        Assert.Equal(read, root.GetStageLevel());
    }

    [Fact]
    public void The_due_time_is_written_in_the_invariant_pattern()
    {
        // The 678 ms are dropped, not rounded, which is why a stored due time can be up to a
        // second earlier than the moment it was made from.
        Assert.Equal("2024:03:07:15:04:05", Root.FormatDueTime(new DateTime(2024, 3, 7, 15, 4, 5, 678, DateTimeKind.Utc)));
        Assert.True(Root.TryParseDueTime("2024:03:07:15:04:05", out var t));
        Assert.Equal(new DateTime(2024, 3, 7, 15, 4, 5, DateTimeKind.Utc), t);
    }
}
