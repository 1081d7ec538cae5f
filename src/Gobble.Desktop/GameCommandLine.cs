/*
 * Turns the command line into a GameOptions and hands it to one of two callbacks. Build declares
 * the options, and their custom parsers go through the helpers below it, which report a bad value
 * with AddError and return null. A rule that spans two options sits in a command validator. Once
 * parsing has succeeded, the action calls runStats or runGame, and the callback's result becomes
 * the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Gobble.Desktop;

/// <summary>
/// The game's options. Every value is checked while parsing, so a bad one ends in the usage and exit 1 before
/// anything starts; the run itself is handed in, so tests parse without starting the game.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// Only describes the command; neither callback runs until the caller parses and invokes the
    /// result.
    /// </summary>
    public static RootCommand Build(Func<GameOptions, int> runGame, Func<int> runStats)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the whole game with no window and no sound, on a fixed clock of 1/60 s a frame, as fast as the machine allows." };
        var quitAfter = Seconds("--quit-after", "Quit with exit code 0 after this many game seconds.");
        var settings = new Option<FileInfo?>("--settings") { Description = "Use this settings file instead of the one in the user's config folder.", CustomParser = r => SettingsFile(r) };
        var stage = new Option<int?>("--stage") { Description = "Store stage level N before start-up, so the lobby opens on stage N.", CustomParser = StageNumber };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG of the window to FILE (ending in .png), then quit (needs a window).", CustomParser = PngFile };
        var after = Seconds("--after", "Seconds to wait before --screenshot (2 unless given).");
        var gallery = new Option<bool>("--gallery") { Description = "Show every kind of object in a turning grid instead of the game." };
        // A bare --autoplay has no token, so OneOf returns null without an error and "strong"
        // takes its place. After a bad value there is a token, and null stays null beside the
        // reported error.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the built-in player play: strong (the default) or casual (a new player: slower, looser).",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => OneOf(r, "--autoplay", "strong", "casual") ?? (r.Tokens.Count == 0 ? "strong" : null),
        };
        // "jp" is accepted besides the three languages in the description and is passed on as
        // "jp", not turned into "ja" here.
        var lang = new Option<string?>("--lang")
        {
            Description = "Show the game in this language for this run: en, ko or ja (instead of the system language).",
            CustomParser = r => OneOf(r, "--lang", "en", "ko", "ja", "jp"),
        };
        var stats = new Option<bool>("--stats") { Description = "Print plays, clears and clear times per stage from the local event file, and exit." };

        var command = new RootCommand("Gobble: steer a hole, swallow the stage.")
        {
            headless, quitAfter, settings, stage, screenshot, after, gallery, autoplay, lang, stats,
        };
        // A custom parser sees the tokens of its own option only, so this check of a pair has to
        // be made on the whole command.
        command.Validators.Add(r =>
        {
            if (r.GetResult(headless) != null && r.GetResult(screenshot) != null)
                r.AddError("--screenshot needs a window; it cannot be combined with --headless");
        });
        // --stats wins over every other option given with it. Files become full paths here, the 2
        // second wait is filled in when --after is absent, and autoplay is on when the option is
        // present at all, whatever skill it names.
        command.SetAction(parse => parse.GetValue(stats) ? runStats() : runGame(new GameOptions
        {
            headless = parse.GetValue(headless),
            quitAfterSeconds = parse.GetValue(quitAfter),
            settingsFile = parse.GetValue(settings)?.FullName,
            stage = parse.GetValue(stage),
            screenshotFile = parse.GetValue(screenshot)?.FullName,
            screenshotAfterSeconds = parse.GetValue(after) ?? 2.0,
            gallery = parse.GetValue(gallery),
            autoplay = parse.GetResult(autoplay) != null,
            autoplaySkill = parse.GetValue(autoplay) == "casual" ? AutoplaySkill.Casual : AutoplaySkill.Strong,
            language = parse.GetValue(lang),
        }));
        return command;
    }

    /// <summary>The one value of a single-valued option; a missing or repeated one is an error.</summary>
    static string? Single(ArgumentResult r, string name)
    {
        // Each failure adds its own error, so callers just return null when they get null and must
        // not report a second time.
        if (r.Tokens.Count == 0) { r.AddError($"{name} needs a value"); return null; }
        if (r.Tokens.Count > 1) { r.AddError($"{name} is given more than once"); return null; }
        return r.Tokens[0].Value;
    }

    /// <summary>
    /// Shared by --quit-after and --after. Null means either not given or already reported. The
    /// invariant culture makes "1.5" and "1e3" valid on any system, while "1,5" is refused.
    /// </summary>
    static Option<double?> Seconds(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            if (Single(r, name) is not { } text) return null;
            // NaN and infinities parse as numbers but no clock ever reaches them.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0) return v;
            r.AddError($"{name} takes a number of seconds, 0 or more, not '{text}'");
            return null;
        },
    };

    static int? StageNumber(ArgumentResult r)
    {
        if (Single(r, "--stage") is not { } text) return null;
        // NumberStyles.None lets digits through and nothing else: "+3", "-1" and " 3" fail, as
        // does a number too large for an int. "0" parses but is stopped by n >= 1.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
        r.AddError($"--stage takes a whole stage number of 1 or more, not '{text}'");
        return null;
    }

    /// <summary>
    /// A file that does not exist yet is accepted; only a folder is refused.
    /// </summary>
    static FileInfo? SettingsFile(ArgumentResult r)
    {
        if (Single(r, "--settings") is not { } text) return null;
        if (Directory.Exists(text)) { r.AddError($"--settings names a folder, not a file: {text}"); return null; }
        return new FileInfo(text);
    }

    static FileInfo? PngFile(ArgumentResult r)
    {
        if (Single(r, "--screenshot") is not { } text) return null;
        if (Directory.Exists(text)) { r.AddError($"--screenshot names a folder, not a file: {text}"); return null; }
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { r.AddError($"--screenshot saves a PNG: the file name must end in .png, not '{text}'"); return null; }
        // The full path is needed because a bare "shot.png" has no folder part; this way it yields
        // the current folder. The name ends in .png by now, so the path is no root and has a
        // parent.
        var folder = Path.GetDirectoryName(Path.GetFullPath(text))!;
        // The folder is not created, so a mistyped path is reported at once and not after the game
        // has run up to the screenshot.
        if (!Directory.Exists(folder)) { r.AddError($"--screenshot: there is no folder {folder}"); return null; }
        return new FileInfo(text);
    }

    /// <summary>
    /// Compares without regard to case but returns the spelling from the allowed list, so "CASUAL"
    /// comes back as "casual" and callers can compare with ==. No token gives null without an
    /// error, which leaves the default to the caller.
    /// </summary>
    static string? OneOf(ArgumentResult r, string name, params string[] allowed)
    {
        if (r.Tokens.Count == 0) return null;
        if (Single(r, name) is not { } text) return null;
        foreach (var a in allowed)
            if (string.Equals(a, text, StringComparison.OrdinalIgnoreCase)) return a;
        r.AddError($"{name} must be one of {string.Join(", ", allowed)}, not '{text}'");
        return null;
    }
}
