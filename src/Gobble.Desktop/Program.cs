using System.CommandLine;
using Gobble;
using Gobble.Desktop;

var headless = new Option<bool>("--headless") { Description = "Run the whole game with no window and no sound, on a fixed clock of 1/60 s a frame, as fast as the machine allows." };
var quitAfter = new Option<double?>("--quit-after") { Description = "Quit with exit code 0 after this many game seconds." };
var settings = new Option<FileInfo?>("--settings") { Description = "Use this settings file instead of the one in the user's config folder." };
var stage = new Option<int?>("--stage") { Description = "Store stage level N before start-up, so the lobby opens on stage N." };
var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG of the window to FILE, then quit (needs a window)." };
var after = new Option<double>("--after") { Description = "Seconds to wait before --screenshot.", DefaultValueFactory = _ => 2.0 };
var gallery = new Option<bool>("--gallery") { Description = "Show every kind of object in a turning grid instead of the game." };
var autoplay = new Option<string?>("--autoplay")
{
    Description = "Let the built-in player play: strong (the default) or casual (a new player: slower, looser).",
    Arity = ArgumentArity.ZeroOrOne,
};
autoplay.AcceptOnlyFromAmong("strong", "casual");
var lang = new Option<string?>("--lang") { Description = "Show the game in this language for this run: en, ko or ja (instead of the system language)." };
var stats = new Option<bool>("--stats") { Description = "Print plays, clears and clear times per stage from the local event file, and exit." };

var command = new RootCommand("Gobble: steer a hole, swallow the stage.")
{
    headless, quitAfter, settings, stage, screenshot, after, gallery, autoplay, lang, stats,
};
command.Validators.Add(r =>
{
    if (r.GetValue(headless) && r.GetValue(screenshot) != null) r.AddError("--screenshot needs a window; it cannot be combined with --headless");
    if (r.GetValue(stage) is < 1) r.AddError("--stage must be 1 or more");
    if (r.GetValue(quitAfter) is < 0) r.AddError("--quit-after cannot be negative");
    if (r.GetValue(after) < 0) r.AddError("--after cannot be negative");
    if (r.GetValue(lang) is { } l && RootScene.LanguageName(l) == null) r.AddError($"--lang must be en, ko or ja, not '{l}'");
});
command.SetAction(parse => parse.GetValue(stats) ? StatsCommand.Run(OfflineSdkServices.DefaultEventFile) : DesktopHost.Run(new GameOptions
{
    headless = parse.GetValue(headless),
    quitAfterSeconds = parse.GetValue(quitAfter),
    settingsFile = parse.GetValue(settings)?.FullName,
    stage = parse.GetValue(stage),
    screenshotFile = parse.GetValue(screenshot)?.FullName,
    screenshotAfterSeconds = parse.GetValue(after),
    gallery = parse.GetValue(gallery),
    autoplay = parse.GetResult(autoplay) != null,
    autoplaySkill = parse.GetValue(autoplay) == "casual" ? AutoplaySkill.Casual : AutoplaySkill.Strong,
    language = parse.GetValue(lang),
}));
return command.Parse(args).Invoke();
