/*
 * Loads the shipped language pack and walks the headless game through its screens, gathering
 * problems in a list so that one run reports them together. Check reads the labels under a screen
 * object and appends a line per fault; the two theories hand it screens and assert an empty list
 * at the end. The walk has to keep its order, since a screen is reached by clicking out of the one
 * before it.
 */
using System.Text.Json;
using Gobble.Engine.Logging;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;
using Gobble.Tests.UI;
using Xunit;

namespace Gobble.Tests.Localization;

/// <summary>
/// The language file against the font, and every screen of the real game walked in each language: each text shown
/// has its translation, every character a glyph, and every caption fits its button or ribbon.
/// </summary>
public sealed class EveryScreenTests
{
    static readonly string PackFile = Path.Combine(AppContext.BaseDirectory, "content", LanguageManager.LanguagePackPath);

    [Fact]
    public void Every_key_has_all_three_languages_and_the_font_draws_every_character()
    {
        var pack = JsonSerializer.Deserialize<LanguageManager.LanguageDataPack>(File.ReadAllText(PackFile))!;
        Assert.NotNull(pack.texts);
        var missing = new List<string>();
        foreach (var (key, texts) in pack.texts!)
            foreach (var code in new[] { "en", "ko", "jp" })
            {
                if (!texts.TryGetValue(code, out var text) || text.Length == 0)
                {
                    missing.Add($"{key}: no '{code}' text");
                    continue;
                }
                // The ellipsis is checked along with the text, so a label that gets cut short can
                // be drawn too. Runes are walked instead of chars because a character outside the
                // basic plane takes two chars, and half of one has no glyph.
                foreach (var rune in (text + LabelFit.Ellipsis).EnumerateRunes())
                    if (rune.Value != '\n' && !PopupNameSetting.CanDraw(rune.Value)) missing.Add($"{key} ({code}): no glyph for U+{rune.Value:X4} '{rune}'");
            }
        Assert.Empty(missing);
    }

    /// <summary>
    /// The fixture is given "ja" while the pack files Japanese under "jp"; the expected start
    /// caption proves that the one leads to the other.
    /// </summary>
    [Theory]
    [InlineData("en", "START")]
    [InlineData("ko", "시작")]
    [InlineData("ja", "スタート")]
    public void Every_screen_reads_in_the_language(string language, string start)
    {
        using var s = new ScreenFixture(language: language, newPlayer: true);
        var faults = new List<string>();
        var popups = PopupManager.Instance!;
        Assert.True(s.host.RunUntil(() => popups.IsShowPopup<PopupNameSetting>(), 2), "a new player is offered the name popup");
        Check(popups.sceneObject, faults);
        // Loading labels may be switched off by now, so they are read even when inactive.
        Check(s.root.uiLoading.sceneObject, faults, includeInactive: true);
        s.Click(popups.GetPopup<PopupNameSetting>()!.closeBtn!);
        s.host.RunFor(0.5);
        Check(Root.Lobby.sceneObject, faults);
        Assert.Equal(start, s.Lobby.startBtn.GetComponentInChildren<Label>()!.text);

        s.Click(s.Lobby.settingBtn);
        var settings = s.Lobby.uiManager!.settingPopUp;
        Assert.True(settings.activeSelf);
        Check(settings, faults);
        s.Click(settings.GetComponent<UISettingPopup>()!.closeBtn);

        s.StartPlay();
        Check(s.Hud.sceneObject, faults);
        s.Click(s.Hud.pauseBtn);
        Check(s.UI.pause.sceneObject, faults);
        s.Click(s.UI.pause.continueBtn);
        s.RunOutOfTime();
        Check(s.UI.over.sceneObject, faults);
        s.UI.over.sceneObject.SetActive(false);
        // Called directly, so the clear screen comes up without a stage being won. The game over
        // screen is hidden first, as both come from the same play.
        s.UI.ShowClear(42);
        Check(s.UI.clear.sceneObject, faults);
        Assert.Empty(faults);
        // A text that fell back to English passes Check, having glyphs and no missing-key marker.
        // The logged warning is what gives it away.
        Assert.DoesNotContain(s.host.WarningLines().Concat(s.host.ErrorLines()), line => line.Contains("translation"));
    }

    [Theory]
    [InlineData("ko", "닫기")]
    [InlineData("ja", "閉じる")]
    [InlineData(null, "CLOSE")]
    public void The_error_screen_reads_in_the_language_and_in_English_without_a_language_file(string? language, string close)
    {
        // Exactly one of game and bare is non-null, which is what makes bare! below valid. With a
        // null language no game is started, so the caption has to come out in English.
        using var game = language == null ? null : new GameFixture(language: language).RunToLobby();
        using var bare = game == null ? new Engine.Loop.HeadlessHost() : null;
        var screen = ErrorScreen.Show("stage1.json: line 3: not a number", "/tmp/gobble.log", () => { });
        (game?.host ?? bare!).Step();
        var labels = new List<Label>();
        screen.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.text == close);
        Assert.Contains(labels, l => l.text.EndsWith("/tmp/gobble.log"));
        var faults = new List<string>();
        Check(screen, faults);
        Assert.Empty(faults);
    }

    static void Check(SceneObject screen, List<string> faults, bool includeInactive = false)
    {
        var labels = new List<Label>();
        screen.GetComponentsInChildren(labels, includeInactive);
        foreach (var label in labels)
        {
            var text = label.visibleText;
            var where = $"{screen.name}/{label.name} '{text}'";
            if (text.Contains("[Missing Key")) faults.Add($"{where}: missing key");
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value != '\n' && !PopupNameSetting.CanDraw(rune.Value)) faults.Add($"{where}: no glyph for U+{rune.Value:X4}");
            // Wrapping labels are exempt because they continue on another line. Widths are printed
            // in whole units, so 100.4 in 100.3 reads "100 units wide in 100" and is still a
            // fault.
            if (!label.wrap && !LabelFit.Fits(label)) faults.Add($"{where}: {label.preferredSize.X:F0} units wide in {label.rectTransform.rect.width:F0}");
        }
    }
}
