/*
 * Damages one content file in a throwaway copy of the game, runs the executable headless on a
 * stage, and checks the exit code and captured output. GameProcess owns the copy, so a deleted or
 * garbled file stays out of the build it was copied from. The damage must be done after the
 * GameProcess is created and before Run is called.
 */
using Xunit;

namespace Gobble.Tests.Desktop;

/// <summary>Broken content, played headless by the real executable: one clear line, then exit 1, or the other stages play on.</summary>
public sealed class BrokenContentTests
{
    static void AssertOneCleanLine(GameProcess.Result r, params string[] named)
    {
        var error = Assert.Single(r.Lines("error"));
        foreach (var n in named) Assert.Contains(n, error);
        Assert.DoesNotContain("   at ", r.output);          // no stack trace for a content error
    }

    [Fact]
    public async Task A_missing_model_stops_the_stage_that_needs_it_and_leaves_the_others_playable()
    {
        using var game = new GameProcess();
        File.Delete(Path.Combine(game.content, "models", "06_Cherry.json"));
        // Run blocks until its process ends, so Task.Run lets both stages play at once. WhenAll
        // keeps the input order, so runs[0] is stage 1.
        var runs = await Task.WhenAll(new[] { "--headless --autoplay --stage 1", "--headless --autoplay --stage 2" }
            .Select(a => Task.Run(() => game.Run(a))));

        var broken = runs[0];
        Assert.Equal(1, broken.code);
        AssertOneCleanLine(broken, "stage1.json", "Cherry_6");

        var other = runs[1];
        Assert.Contains(other.code, new[] { 0, 3 });          // played to its end, cleared or lost
        Assert.Contains("result: stage 2", other.output);
    }

    [Theory]
    [InlineData("shaders/lit.fs", "", "lit.fs")]
    [InlineData("stages/stage2.json", "{ \"sec\": ", "stage2.json")]
    [InlineData("models/characters/rig.json", "[]", "rig.json")]
    public void A_broken_file_gives_one_line_naming_it_and_exit_1_when_it_is_needed(string file, string? text, string named)
    {
        using var game = new GameProcess();
        var path = Path.Combine(game.content, file);
        // An empty text stands for a missing file; any other text replaces the content.
        if (text == "") File.Delete(path);
        else File.WriteAllText(path, text);
        // The stage has to need the broken file: stage2.json is read for stage 2.
        var stage = file.StartsWith("shaders") ? 1 : 2;
        var r = game.Run($"--headless --autoplay --stage {stage}");
        Assert.Equal(1, r.code);
        Assert.Contains(named, r.Lines("error")[0]);
        Assert.DoesNotContain("   at ", r.output);
    }
}
