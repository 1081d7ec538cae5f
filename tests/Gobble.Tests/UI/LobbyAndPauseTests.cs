/*
 * Checks what the lobby and the pause screen write for given heart, name and build settings. Each
 * test boots its own ScreenFixture into the lobby, changes the settings, and reads the texts back,
 * running the host first where a transition has to finish.
 */
using System.Numerics;
using Gobble.Engine.Platform;
using Xunit;

namespace Gobble.Tests.UI;

public sealed class LobbyAndPauseTests
{
    [Fact]
    public void The_heart_refill_time_reads_MAX_only_when_full_and_idle()
    {
        using var s = new ScreenFixture();
        var lobby = s.Lobby;
        lobby.OnChangeHeartChargeSec(1799);
        Assert.Equal("29:59", lobby.heartTimeText.text);
        // MAX needs both no seconds left and full hearts: with 3 hearts, the same 0 gives 00:00
        // below.
        lobby.OnChangeHeartChargeSec(0);
        Assert.Equal("MAX", lobby.heartTimeText.text);
        s.root.SetHeartCount(3);
        Assert.Equal("3", lobby.heartCountText.text);
        lobby.OnChangeHeartChargeSec(0);
        Assert.Equal("00:00", lobby.heartTimeText.text);
    }

    [Fact]
    public void A_stored_name_greets_the_player_and_slides_the_title_under_it()
    {
        using var s = new ScreenFixture();
        s.root.SetUserName("Hero");
        // The fixture has already shown the lobby, so it is shown again to take up the new name.
        Root.Lobby.Show();
        var lobby = s.Lobby;
        Assert.False(lobby.blackHoleTitle.activeSelf);
        Assert.True(lobby.userTitle.activeSelf);
        Assert.Equal("Hero's", lobby.userNameText.text);
        Assert.Equal(new Vector3(0.1f), lobby.userNameText.transform.localScale);
        s.host.RunFor(1.2);
        Assert.Equal(new Vector2(0, -147), lobby.holeTitle.anchoredPosition);
        Assert.Equal(Vector3.One, lobby.userNameText.transform.localScale);
    }

    [Fact]
    public void Another_build_shows_the_version_with_its_tag_on_the_pause_screen()
    {
        using var s = new ScreenFixture();
        PlatformInfo.isDevelopmentBuild = false;          // the host's setting, for this context only
        s.StartPlay();
        s.Click(s.Hud.pauseBtn);
        var text = s.UI.pause.versionTxt!.text;
        Assert.Equal(UIGamePause.BuildGameVersion(PlatformInfo.version, "N/A", false), text);
        // The line above repeats the screen's own calculation; this pattern checks the shape by
        // itself. The version is escaped because its dots would match any character.
        Assert.Matches("^v" + System.Text.RegularExpressions.Regex.Escape(PlatformInfo.version) + "_[A-Za-z0-9+/]{8}$", text);
        Assert.Equal(text, s.UI.pause.gameVersion);
    }
}
