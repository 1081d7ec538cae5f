using Xunit;

namespace Gobble.Tests.App;

/// <summary>
/// A stock left short by an earlier run refills from launch on: the ticker starts from the stored due time, and a due
/// time that passed while the game was closed credits its hearts before the lobby shows.
/// </summary>
public sealed class HeartsAtLaunchTests
{
    [Theory]
    [InlineData(0, -100, 1, "28:1")]     // one heart fell due; the next in about 1700 s
    [InlineData(2, 600, 2, "09:5")]      // still counting down
    [InlineData(0, -7200, 5, "MAX")]     // away long enough to fill up
    public void The_lobby_counts_down_from_launch(int stored, int dueInSeconds, int count, string timeStart)
    {
        using var game = new GameFixture(seed: s =>
        {
            s.SetInt("Heart", stored);
            s.SetString("Heart_Charge_Rest_Sec", Root.FormatDueTime(Engine.Loop.Time.utcNow.AddSeconds(dueInSeconds)));
        });
        game.RunToLobby();
        game.host.RunFor(2);

        var root = game.root;
        Assert.Equal(count, root.GetHeartCount());
        Assert.Equal(count < Config.heartFull, root.heartTimerDisposal != null);
        Assert.StartsWith(timeStart, Root.Lobby.ui.heartTimeText.text);
    }
}
