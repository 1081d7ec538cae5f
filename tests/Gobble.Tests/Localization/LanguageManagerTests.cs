/*
 * Runs the language manager on a headless host against a small temporary file, in which one key
 * has no Korean text. xUnit builds a new instance for each test, so the host, the file and the
 * captured log lines are not shared, and Dispose releases them. Tests take the component from
 * Manager and their labels from LabelWithPack, then step the host once before reading a label.
 * Later language changes reach the labels without another step.
 */
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;
using Xunit;

namespace Gobble.Tests.Localization;

/// <summary>The language manager and the labels it feeds, on the real loop, with a language file of the test's own.</summary>
public sealed class LanguageManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string file = Path.Combine(Path.GetTempPath(), $"gobble-lang-{Guid.NewGuid():N}.json");
    readonly List<(LogLevel level, string line)> log = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate. Log.Written is static,
    /// so a handler left on it would go on collecting lines from later tests.
    /// </summary>
    readonly Action<LogLevel, string> listen;

    public LanguageManagerTests()
    {
        listen = (level, line) => log.Add((level, line));
        Log.Written += listen;
        File.WriteAllText(file, """
            { "languages": ["en", "ko"],
              "texts": {
                "welcome_message": { "en": "Welcome", "ko": "환영해요" },
                "only_english": { "en": "Hello" },
                "level": { "en": "LEVEL {0}", "ko": "레벨 {0}" } } }
            """);
    }

    public void Dispose()
    {
        Log.Written -= listen;
        host.Dispose();
        File.Delete(file);
    }

    LanguageManager Manager(string? systemLanguage = "English", string? path = null)
    {
        var o = new SceneObject("LanguageManager");
        // The object stays inactive until the language and the path are set, since activation is
        // what makes the manager read them. Loading and the choice of language are finished when
        // this method returns; tests assert on both without a step.
        o.SetActive(false);
        var m = o.AddComponent<LanguageManager>();
        m.systemLanguageOverride = systemLanguage;
        m.filePath = path ?? file;
        o.SetActive(true);
        return m;
    }

    static Label LabelWithPack(string key, out LanguagePack pack)
    {
        var o = new SceneObject("Label");
        var label = o.AddComponent<Label>();
        label.text = "unchanged";
        pack = o.AddComponent<LanguagePack>();
        pack.key = key;
        return label;
    }

    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("Japanese", "jp")]
    [InlineData("English", "en")]
    [InlineData("French", "en")]
    [InlineData("Unknown", "en")]
    public void The_system_language_picks_the_code(string name, string code)
    {
        var m = Manager(name);
        Assert.Equal(code, m.currentLanguage);
        Assert.Contains((LogLevel.Information, $"Detected system language: {name}, Setting language to: {code}"), log);
    }

    [Fact]
    public void Labels_follow_the_language_and_fall_back_to_English_with_a_warning()
    {
        var m = Manager();
        Assert.Contains((LogLevel.Information, "Localized texts loaded successfully."), log);
        var welcome = LabelWithPack("welcome_message", out _);
        var english = LabelWithPack("only_english", out _);
        var level = LabelWithPack("level", out var levelPack);
        // Fills {0} in the text. The argument outlives a change of language: "LEVEL 3" becomes "레벨
        // 3" without being set again.
        levelPack.SetArgument("3");
        var empty = LabelWithPack("", out _);
        host.Step();
        Assert.Equal(("Welcome", "Hello", "LEVEL 3"), (welcome.text, english.text, level.text));

        m.SetLanguage("ko");
        Assert.Equal(("환영해요", "Hello", "레벨 3"), (welcome.text, english.text, level.text));
        Assert.Contains((LogLevel.Warning, "Missing translation for key 'only_english' in language 'ko'"), log);
        Assert.Contains((LogLevel.Information, "Language set to: ko"), log);
        // An empty key leaves the label's own text alone, whereas an unknown key yields a visible
        // marker.
        Assert.Equal("unchanged", empty.text);
        Assert.Equal("[Missing Key: nothing]", m.GetLocalizedText("nothing"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_language_code_changes_nothing(string? code)
    {
        // Starts in Korean, so that a wrong fall back to the default "en" would show in the code
        // and in the label.
        var m = Manager("Korean");
        var calls = 0;
        m.OnLanguageChanged += () => calls++;
        var label = LabelWithPack("welcome_message", out _);
        host.Step();
        host.ExpectError("Invalid language code.");
        m.SetLanguage(code);
        Assert.Equal(("ko", 0, "환영해요"), (m.currentLanguage, calls, label.text));
        Assert.Contains((LogLevel.Error, "Invalid language code."), log);
    }

    [Fact]
    public void Without_the_file_every_label_shows_its_missing_key_marker()
    {
        // This path is never written, so the load fails on a missing file. The manager still comes
        // up and answers lookups with markers.
        var missing = file + ".absent";
        host.ExpectError("Localization file not found at");
        Manager(path: missing);
        Assert.Contains((LogLevel.Error, "Localization file not found at " + missing), log);
        var label = LabelWithPack("welcome_message", out _);
        host.Step();
        Assert.Equal("[Missing Key: welcome_message]", label.text);
    }

    [Fact]
    public void A_file_that_is_not_a_language_pack_leaves_no_table_and_says_why()
    {
        // Replaces the constructor's file before the manager loads it. The JSON is well formed,
        // but "texts" is an array where a table by key is needed, so it is the shape that fails.
        File.WriteAllText(file, "{ \"texts\": [1, 2] }");
        host.ExpectError("could not be read");
        var m = Manager();
        Assert.Null(m.localizedTexts);
        Assert.Equal("[Missing Key: welcome_message]", m.GetLocalizedText("welcome_message"));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        var first = Manager();
        // Asks for Korean, so the closing check for "en" would fail if the second manager had
        // changed the first one's language. Its removal is checked after a frame.
        var second = Manager("Korean");
        host.Step();
        Assert.Same(first, LanguageManager.Instance);
        Assert.False(second.sceneObject.IsAlive);
        Assert.Equal("en", first.currentLanguage);
    }
}
