/*
 * Feeds argument lists to the parser that GameCommandLine builds and checks what comes out, all
 * inside the test process. Run swaps the game start for a callback that keeps the options, so a
 * test can tell whether the game would have started and with which values. One test covers refused
 * lines, the other accepted values and the defaults behind them.
 */
using System.CommandLine;
using Gobble.Desktop;
using Xunit;

namespace Gobble.Tests.Desktop;

/// <summary>The command line refuses every bad value with the usage and exit 1, before the game starts.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Returns the exit code, the options the start callback received, and normal and error output
    /// joined in one text. The options stay null when parsing or validation stops the line before
    /// the callback.
    /// </summary>
    static (int code, GameOptions? options, string output) Run(params string[] args)
    {
        GameOptions? ran = null;
        var output = new StringWriter();
        var code = GameCommandLine.Build(o => { ran = o; return 0; }, () => 0)
            .Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = output });
        return (code, ran, output.ToString());
    }

    [Theory]
    [InlineData("--stage abc")]
    [InlineData("--stage 99999999999")]
    [InlineData("--stage 0")]
    [InlineData("--stage")]
    [InlineData("--stage 1 --stage 2")]
    [InlineData("--quit-after abc")]
    [InlineData("--quit-after -1")]
    [InlineData("--quit-after NaN")]
    [InlineData("--quit-after Infinity")]
    [InlineData("--quit-after -Infinity")]
    [InlineData("--after abc")]
    [InlineData("--after NaN")]
    [InlineData("--screenshot shot")]                 // no extension
    [InlineData("--screenshot .")]                    // a folder
    [InlineData("--screenshot /no/such/folder/a.png")]
    [InlineData("--headless --screenshot a.png")]
    [InlineData("--lang fr")]
    [InlineData("--lang")]
    [InlineData("--autoplay sometimes")]
    [InlineData("--settings .")]
    [InlineData("--nonsense")]
    public void A_bad_option_gives_the_usage_and_exit_1_without_starting(string line)
    {
        // Splitting on spaces makes each word one argument, so no case here can hold a value with
        // a space in it.
        var (code, options, output) = Run(line.Split(' '));
        Assert.Equal(1, code);
        Assert.Null(options);
        Assert.Contains("Usage:", output);
    }

    [Fact]
    public void Good_values_reach_the_game()
    {
        // The upper-case extension must be accepted, and the temp folder is used because a
        // screenshot path in a missing folder is refused.
        var shot = Path.Combine(Path.GetTempPath(), "shot.PNG");
        var (code, options, _) = Run("--stage", "3", "--quit-after", "2.5", "--screenshot", shot, "--after", "0", "--autoplay", "--lang", "KO");
        Assert.Equal(0, code);
        Assert.Equal(3, options!.stage);
        Assert.Equal(2.5, options.quitAfterSeconds);
        Assert.Equal(shot, options.screenshotFile);
        Assert.Equal(0, options.screenshotAfterSeconds);
        Assert.True(options.autoplay);
        // Autoplay was given without a value, which means Strong; "casual" further down picks the
        // other skill.
        Assert.Equal(AutoplaySkill.Strong, options.autoplaySkill);
        // The code was typed as "KO" and arrives in lower case.
        Assert.Equal("ko", options.language);

        (code, options, _) = Run("--headless", "--autoplay", "casual");
        Assert.Equal(AutoplaySkill.Casual, options!.autoplaySkill);
        // Without --after the screenshot delay is 2 seconds, while the explicit 0 above was kept
        // as 0.
        Assert.Equal(2, options.screenshotAfterSeconds);
        Assert.Null(options.quitAfterSeconds);
    }
}
