/*
 * Seeds the settings store before the game starts and checks what launch makes of the stored
 * hearts and due time. Values out of range are replaced, a due time in the past is honoured by
 * crediting hearts, and values within range stay. The seed callback stands for what an earlier run
 * left behind.
 */
using Gobble.Engine.Loop;
using Xunit;

namespace Gobble.Tests.App;

/// <summary>Stored progress no play could have written is put back into range at launch, with a warning.</summary>
public sealed class StoredProgressCheckTests
{
    /// <summary>
    /// 9 is cut to the full 5, which needs no due time, and -2 is raised to 0. The bad due times
    /// are a word, a month 13, and a date that parses but lies much further ahead than the 1800 s
    /// one heart takes.
    /// </summary>
    [Theory]
    [InlineData(9, "", 5, "")]
    // A stock left short refills from launch on, so a mended or missing due time is a new one.
    [InlineData(-2, "", 0, "in 1800 s")]
    [InlineData(3, "tomorrow", 3, "in 1800 s")]
    [InlineData(3, "2001:13:01:00:00:00", 3, "in 1800 s")]
    [InlineData(4, "2099:01:01:00:00:00", 4, "in 1800 s")]
    public void Out_of_range_hearts_and_due_times_are_mended_at_launch(int hearts, string due, int expectedHearts, string expectedDue)
    {
        using var game = new GameFixture(seed: s =>
        {
            s.SetInt("Heart", hearts);
            s.SetString("Heart_Charge_Rest_Sec", due);
        }).RunToLobby();
        Assert.Equal(expectedHearts, game.root.GetHeartCount());
        var stored = game.root.GetHeartChargeRestSec();
        if (expectedDue == "") Assert.Equal("", stored);
        else
        {
            Assert.True(Root.TryParseDueTime(stored, out var utc));
            // The new due time is set during launch and read after the lobby is reached, so up to
            // 10 s may already have run off the 1800.
            Assert.InRange((utc - Time.utcNow).TotalSeconds, 1790, 1800);
        }
    }

    [Fact]
    public void Values_a_play_writes_are_left_alone()
    {
        var due = "";
        using var game = new GameFixture(seed: s =>
        {
            s.SetInt("Heart", 2);
            // The clock starts at 12:00:00, so this is 1200 s ahead, within the 1800 s that a
            // countdown may have left.
            due = Root.FormatDueTime(new DateTime(2026, 1, 1, 12, 20, 0, DateTimeKind.Utc));
            s.SetString("Heart_Charge_Rest_Sec", due);
        });
        Assert.Equal(2, game.root.GetHeartCount());
        Assert.Equal(due, game.store.GetString("Heart_Charge_Rest_Sec"));
    }

    [Fact]
    public void An_empty_stock_whose_heart_fell_due_long_ago_is_full_at_launch_and_start_plays()
    {
        using var game = new GameFixture(seed: s =>
        {
            s.SetInt("Heart", 0);
            // A date far in the past is valid, unlike one far ahead: enough hearts fell due since
            // then to fill the stock, which also clears the due time.
            s.SetString("Heart_Charge_Rest_Sec", "2001:01:01:00:00:00");
        }).RunToLobby();
        Assert.Equal(Config.heartFull, game.root.GetHeartCount());
        Assert.Equal("", game.root.GetHeartChargeRestSec());
        // Waits until the stage exists before pressing play; the check after it allows another 5 s
        // for play to begin.
        game.host.RunUntil(() => game.root.game!.stage != null, 10);
        game.root.PlayGame();
        Assert.True(game.host.RunUntil(() => game.root.game!.isPlaying, 5));
    }

    [Fact]
    public void An_empty_stock_counts_down_from_launch_and_its_heart_arrives()
    {
        var due = Root.FormatDueTime(new DateTime(2026, 1, 1, 12, 0, 30, DateTimeKind.Utc));   // 30 s after the fixed clock's start
        using var game = new GameFixture(frameSeconds: 0.25, seed: s =>
        {
            s.SetInt("Heart", 0);
            s.SetString("Heart_Charge_Rest_Sec", due);
        }).RunToLobby();
        Assert.NotNull(game.root.heartTimerDisposal);
        Assert.Equal(0, game.root.GetHeartCount());
        // The run to the lobby has already used part of the 30 s, so a limit of 40 leaves room to
        // spare.
        Assert.True(game.host.RunUntil(() => game.root.GetHeartCount() == 1, 40));
    }
}
