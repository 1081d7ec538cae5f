/*
 * Drives the booted game through clicks, typed text and key taps, and checks what the name popup,
 * settings panel and pause screen then show, store and play. ScreenFixture brings the game to the
 * lobby, either as a new player without a name or as one called "Tester". Input takes effect as
 * the host steps, so the tests run some frames between an action and its check. A name travels
 * from the input field through the confirm button into the stored user name, and from there to the
 * lobby and HUD labels.
 */
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.UI;
using Gobble.Shared;
using Gobble.Tests.UI;
using Xunit;

namespace Gobble.Tests.Popup;

/// <summary>The name popup, the lobby's name and gear buttons, the settings panel and the back key, in the real game.</summary>
public sealed class NameAndSettingsTests
{
    /// <summary>
    /// Fails with its own message when the popup does not appear in time. The popup is fetched
    /// after a further 0.3 s of frames, so callers work with one that has been open for a while.
    /// </summary>
    static PopupNameSetting WaitForNamePopup(ScreenFixture s)
    {
        Assert.True(s.host.RunUntil(() => PopupManager.Instance!.IsShowPopup<PopupNameSetting>(), 2), "no name popup");
        s.host.RunFor(0.3);
        return PopupManager.Instance!.GetPopup<PopupNameSetting>()!;
    }

    static void Type(ScreenFixture s, string text)
    {
        Engine.Input.Input.Synthetic.Type(text);
        // The loop needs a frame to hand the characters to the focused field; without it the text
        // would be checked too early.
        s.host.Step();
    }

    [Fact]
    public void A_new_player_is_offered_the_name_once_and_the_lobby_and_HUD_then_greet_them()
    {
        using var s = new ScreenFixture(newPlayer: true);
        var popup = WaitForNamePopup(s);
        Assert.True(popup.inputField.isFocused);         // ready to type
        Type(s, "さくら😀");                              // the font has no emoji: refused as typed
        Assert.Equal("さくら", popup.inputField.text);
        s.Click(popup.confirmBtn);
        s.host.RunFor(0.5);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.Equal("さくら", s.root.UserName());
        Assert.True(s.Lobby.userTitle.activeSelf);
        Assert.Equal("さくら's", s.Lobby.userNameText.text);

        s.StartPlay();
        Assert.Equal("さくら", s.Hud.nameText.text);
        s.Click(s.Hud.pauseBtn);
        s.Click(s.UI.pause.quitBtn);
        s.host.RunFor(0.5);
        Assert.False(PopupManager.Instance!.IsShowPopup<PopupNameSetting>());   // offered once, and the name is set anyway
    }

    /// <summary>
    /// Blanks count as no name: confirming three spaces must leave the stored name empty, just as
    /// confirming nothing does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_name_changes_nothing_and_the_popup_stays(string typed)
    {
        using var s = new ScreenFixture(newPlayer: true);
        var popup = WaitForNamePopup(s);
        Type(s, typed);
        s.Click(popup.confirmBtn);
        s.host.RunFor(0.5);
        Assert.True(PopupManager.Instance!.IsShowPopup<PopupNameSetting>());
        Assert.Equal("", s.root.UserName());
        Assert.True(s.Lobby.blackHoleTitle.activeSelf);

        s.Click(popup.closeBtn!);                          // closing stores nothing either
        s.host.RunFor(0.5);
        Assert.False(PopupManager.Instance.IsShowPopup<PopupNameSetting>());
        Assert.Equal("", s.root.UserName());
    }

    [Fact]
    public void A_long_name_is_held_to_the_limit_and_cut_with_an_ellipsis_where_it_shows()
    {
        using var s = new ScreenFixture();
        s.Click(s.Lobby.nameBtn);
        var popup = WaitForNamePopup(s);
        Assert.Equal("Tester", popup.inputField.text);     // opens on the current name
        // The field opens with "Tester" in it, and those six characters would use up part of the
        // limit before any W is typed.
        popup.inputField.text = "";
        Type(s, "WWWWWWWWWWWWWWWW");
        // Sixteen are typed and only the first NameLimit stay, so the limit applies while typing,
        // not on confirming.
        Assert.Equal(new string('W', PopupNameSetting.NameLimit), popup.inputField.text);
        Engine.Input.Input.Synthetic.TapKey(Key.Enter);                 // Enter confirms
        s.host.Step();
        s.host.RunFor(0.5);
        Assert.Equal(new string('W', PopupNameSetting.NameLimit), s.root.UserName());
        Assert.True(LabelFit.Fits(s.Lobby.userNameText));

        s.StartPlay();
        // The stored name was checked whole above, so the cut is made only in the label's text.
        // The start must still be readable, and the shortened text must fit the HUD label.
        Assert.EndsWith(LabelFit.Ellipsis, s.Hud.nameText.text);
        Assert.StartsWith("WWW", s.Hud.nameText.text);
        Assert.True(LabelFit.Fits(s.Hud.nameText));
    }

    [Fact]
    public void The_settings_panel_switches_sound_and_language_and_Esc_closes_the_top_first()
    {
        using var s = new ScreenFixture();
        var manager = s.Lobby.uiManager!;
        s.Click(s.Lobby.settingBtn);
        var panel = manager.settingPopUp.GetComponent<UISettingPopup>()!;
        Assert.True(panel.sceneObject.activeSelf);

        var sound = SoundManager.Instance!;
        s.Click(panel.musicSwitch.button);
        Assert.Equal(0f, sound.bgmSource!.volume);
        // The fallback passed here is 1, so reading 0 shows that the switch wrote the setting and
        // did not merely mute the source.
        Assert.Equal(0, Engine.Settings.Settings.GetInt(UISettingPopup.SAVE_KEY_MusicOn, 1));
        s.Click(panel.effectsSwitch.button);
        Assert.All(sound.effectSources, e => Assert.Equal(0f, e.volume));
        // Music comes back while the effects stay switched off: the two switches act on separate
        // sources.
        s.Click(panel.musicSwitch.button);
        Assert.Equal(1f, sound.bgmSource.volume);

        // Buttons and language codes share one order, so the index of a code finds its button.
        // Reordering one without the other would pick the wrong language.
        s.Click(panel.languageBtns[Array.IndexOf(UISettingPopup.LanguageCodes, "ko")]);
        Assert.Equal("ko", LanguageManager.Instance!.currentLanguage);
        Assert.Equal("시작", s.Lobby.startBtn.GetComponentInChildren<Label>()!.text);    // labels change at once
        // The possessive ending belongs to the language as well: 's in English, 의 in Korean, added
        // to an unchanged name.
        Assert.Equal("Tester의", s.Lobby.userNameText.text);

        s.Click(panel.nameBtn);                            // the name popup opens over the panel
        var popup = WaitForNamePopup(s);
        // The popup's canvas must be sorted above the one holding the panel, in keeping with
        // Escape closing the popup first and the panel only on the second press.
        Assert.True(popup.canvas.sortingOrder > manager.GetComponent<Canvas>()!.sortingOrder);
        s.Tap(Key.Escape);
        s.host.RunFor(0.5);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.True(panel.sceneObject.activeSelf);
        // A frame without a tap separates the two presses, so that the second Escape counts as
        // new.
        s.host.Step();
        s.Tap(Key.Escape);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void The_pause_screen_opens_the_settings_and_Esc_then_continues()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        s.Click(s.Hud.pauseBtn);
        s.Click(s.UI.pause.settingsBtn!);
        // The pause screen opens the same panel object that the lobby's manager holds, not one of
        // its own.
        var panel = s.Lobby.uiManager!.settingPopUp;
        Assert.True(panel.activeSelf);
        s.Tap(Key.Escape);
        Assert.False(panel.activeSelf);
        Assert.True(s.UI.pause.isShown);
        s.host.Step();                                     // a key held on is no new press
        s.Tap(Key.Escape);
        Assert.False(s.UI.pause.isShown);
        // Leaving the pause must also set the game clock running again, not just hide the screen.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Opening_and_closing_the_settings_plays_BUTTON_03_alone_and_its_switches_click()
    {
        using var s = new ScreenFixture();
        var heard = new Sound.GameSoundTests.Heard(SoundManager.Instance!);
        s.Click(s.Lobby.settingBtn);
        // Take hands over the sounds heard since the previous Take, so each check covers one click
        // only. A single entry also rules out a general click sound played on top.
        Assert.Equal(["BUTTON_03"], heard.Take());
        var panel = s.Lobby.uiManager!.settingPopUp.GetComponent<UISettingPopup>()!;
        s.Click(panel.languageBtns[0]);
        Assert.Equal(["BUTTON_01"], heard.Take());
        s.Click(panel.closeBtn);
        Assert.Equal(["BUTTON_03"], heard.Take());
    }

    [Fact]
    public void The_sound_switches_hold_across_launches()
    {
        // The seed writes the setting before the game boots, which stands in for an earlier
        // launch. Only music is seeded, so the effects must come up at full volume.
        using var game = new GameFixture(seed: st => st.SetInt(UISettingPopup.SAVE_KEY_MusicOn, 0)).RunToLobby();
        var sound = SoundManager.Instance!;
        Assert.Equal(0f, sound.bgmSource!.volume);
        Assert.All(sound.effectSources, e => Assert.Equal(1f, e.volume));
    }

    /// <summary>The field keeps what the font draws (Latin, Hangul of the common set, kana, kanji) and drops the rest as typed.</summary>
    [Theory]
    [InlineData("Zoë", "Zoë")]
    [InlineData("김민준", "김민준")]
    [InlineData("똠양꿍", "양꿍")]
    [InlineData("山田さくら", "山田さくら")]
    [InlineData("a😀b\u0007", "ab")]
    public void The_name_field_takes_only_what_the_font_can_draw(string typed, string kept)
    {
        using var s = new ScreenFixture();
        s.Click(s.Lobby.nameBtn);
        var popup = WaitForNamePopup(s);
        popup.inputField.text = "";
        Type(s, typed);
        // Characters are dropped one by one, not the whole input. The emoji takes two chars, and
        // both must go: with the control character, five typed chars become "ab".
        Assert.Equal(kept, popup.inputField.text);
    }
}
