/*
 * Plays the game from start to end with the automatic player, and on the shipped stages with one
 * that steers at random. Tests with a stage of their own register it as "Stage1" after building
 * the fixture and before the host runs, then attach Autoplayer. Given a callback it reports an
 * exit code when the play ends; without one it carries on to the next play. One test runs the game
 * as a separate process with its settings in a temporary folder. Wanderer feeds the joystick in
 * the last theory.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Gobble.Tests.Play;

/// <summary>
/// The built-in player's flow through the screens and its result lines, and on the real stages a player who wanders
/// about without aiming runs out of time (the clears themselves are the stage table's).
/// </summary>
public sealed class AutoplayTests(ITestOutputHelper output)
{
    [Fact]
    public void Given_an_exit_it_ends_the_run_with_3_on_a_game_over()
    {
        var stage = PlayFixture.Square(10, PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, 4, 4));
        // One second is too little to reach the cherry at (4, 4), hence the expected line: 0
        // swallowed, 1 standing, left 1 Cherry_6.
        stage.sec = 1;
        stage.goals = new[] { (Config.OBSTACLE_TYPE.Cherry_6, (ushort)1) };
        using var game = new GameFixture();
        Engine.Assets.AssetCatalog.RegisterPrefab("Stage1", parent => StageLoader.Build(stage, parent), StageLoader.Label);
        // Null means the run has not ended, which keeps it apart from exit code 0. If the 30
        // seconds pass without an end, code is still null and the assert below fails.
        int? code = null;
        var player = Autoplayer.Attach(c => code = c);
        game.host.RunUntil(() => code != null, 30);
        Assert.Equal(Autoplayer.ExitGameOver, code);
        Assert.StartsWith("result: stage 1 game over after 1 s, level 1, 0 swallowed, 1 standing, left 1 Cherry_6", player.ResultLine());
    }

    [Fact]
    public void It_chases_down_characters_that_run_from_the_hole()
    {
        var stage = PlayFixture.Square(24);
        stage.characters = new[]
        {
            new CharacterPlacement(1, new Vector2(0, 3), 0, true, 1.5f, ""),
            new CharacterPlacement(2, new Vector2(-4, -2), 0, true, 1.5f, ""),
        };
        stage.goals = new[] { (Config.OBSTACLE_TYPE.BBobbi_5, (ushort)2) };
        using var game = new GameFixture();
        Engine.Assets.AssetCatalog.RegisterPrefab("Stage1", parent => StageLoader.Build(stage, parent), StageLoader.Label);
        int? code = null;
        var player = Autoplayer.Attach(c => code = c);
        game.host.RunUntil(() => code != null, 90);
        // Written before the asserts, so the result is in the output when one of them fails.
        output.WriteLine(player.ResultLine());
        Assert.Equal(Autoplayer.ExitCleared, code);
        // Two characters were placed and swallowed; the third one counted is the follower the hole
        // has from the start.
        Assert.Equal(3, ((HoleFollowCharacters)Root.Game.hole.characters!).characterCount);
    }

    [Fact]
    public void A_pause_it_did_not_ask_for_it_continues_and_plays_on()
    {
        var stage = PlayFixture.Square(20, PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, 6, 6), PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, -6, 6));
        stage.goals = new[] { (Config.OBSTACLE_TYPE.Cherry_6, (ushort)2) };
        using var game = new GameFixture();
        Engine.Assets.AssetCatalog.RegisterPrefab("Stage1", parent => StageLoader.Build(stage, parent), StageLoader.Label);
        Autoplayer.Attach();
        game.RunToLobby();
        Assert.True(game.host.RunUntil(() => Root.Game.isPlaying, 20));
        game.host.RunFor(0.5);

        Engine.Platform.Screen.NotifyFocus(false);           // another window takes the focus
        game.host.Step();
        Assert.True(Root.Game.ui.pause.isShown);
        // Read while the pause is up. The second of play after the pause must take more than half
        // a second off it, so a clock that stays here fails the last assert.
        var left = Root.Game.sec.Value;
        Assert.True(game.host.RunUntil(() => !Root.Game.ui.pause.isShown, 3));
        game.host.RunFor(1);
        Assert.True(Root.Game.sec.Value < left - 0.5);       // the clock runs again: the play goes on
    }

    /// <summary>Buttons are found by their objects, so it plays in every language, also as a new player offered the name popup.</summary>
    [Theory]
    [InlineData("en", false)]
    [InlineData("ko", true)]
    [InlineData("ja", true)]
    public void Without_an_exit_it_presses_on_through_the_screens_to_the_next_stage_and_retries_a_loss(string language, bool newPlayer)
    {
        var stage = PlayFixture.Square(10, PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, 2, 2), PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, -2, 2));
        // Two cherries stand but one is asked for, so a single swallow clears the stage.
        stage.goals = new[] { (Config.OBSTACLE_TYPE.Cherry_6, (ushort)1) };
        using var game = new GameFixture(language: language, newPlayer: newPlayer);
        Engine.Assets.AssetCatalog.RegisterPrefab("Stage1", parent => StageLoader.Build(stage, parent), StageLoader.Label);
        Autoplayer.Attach();
        var starts = new List<int>();
        var overs = 0;
        game.RunToLobby();
        Root.Game.Over += () => overs++;
        var wasPlaying = false;
        // Runs as the stop condition and also records. A stage number is added when isPlaying
        // turns from false to true, so a play lasting many frames is listed once.
        game.host.RunUntil(() =>
        {
            var playing = Root.Game.isPlaying;
            if (playing && !wasPlaying) starts.Add(Root.Game.stageIdx);
            wasPlaying = playing;
            // Stage 2 is lost on purpose: its time runs out at once.
            if (playing && Root.Game.stageIdx == 2 && Root.Game.sec.Value > 1) Root.Game.sec.Value = 0.5;
            // The check for more than 1 second above lets the clock be cut once per play; setting
            // 0.5 on every frame would hold it there and the loss would not come. The third start
            // ends the run at once, before that play can be lost as well.
            return starts.Count >= 3;
        }, 120);

        // Stage 1 is cleared and leads to 2, stage 2 is lost, and the retry starts 2 again: three
        // starts and one game over.
        Assert.Equal(new[] { 1, 2, 2 }, starts);
        Assert.Equal(1, overs);
        Assert.False(Root.Lobby.sceneObject.activeSelf);
    }

    [Fact]
    public void Without_a_settings_file_it_plays_on_a_copy_and_leaves_the_players_progress_alone()
    {
        var home = Directory.CreateTempSubdirectory("gobble-autoplay-test-");
        try
        {
            // The game looks for gobble/settings.json under XDG_CONFIG_HOME, which the environment
            // below points at this config folder.
            var settings = Path.Combine(home.FullName, "config", "gobble", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
            const string progress = "{\"StageLevel\": 1, \"Heart\": 2, \"UserName\": \"Mina\"}";
            File.WriteAllText(settings, progress);
            var (code, stdout, _) = StageTable.StageTableRunner.RunGame(StageTable.StageTableRunner.GameAssembly(),
                new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(home.FullName, "config"), ["XDG_STATE_HOME"] = home.FullName },
                "--headless", "--autoplay", "--stage", "2");
            Assert.Contains("result: stage 2 cleared", stdout);
            Assert.Equal(0, code);
            // Compares the raw text, so even saving the same values in another layout would fail.
            // The file says stage level 1 while stage 2 is cleared, so progress that leaked
            // through would show.
            Assert.Equal(progress, File.ReadAllText(settings));
        }
        finally { home.Delete(recursive: true); }
    }

    /// <summary>Steers wherever chance sends it, a new heading every couple of seconds, never looking at what fits.</summary>
    sealed class Wanderer : Component, IFixedUpdate
    {
        public Random random = new(1);
        float turnIn;
        Vector2 heading;

        public void FixedUpdate()
        {
            var game = Root.Game;
            if (!game.isPlaying) return;
            // Starts at 0, so the first step of play picks a heading. Outside play the method
            // returns earlier and the countdown rests.
            turnIn -= Time.fixedDeltaTime;
            if (turnIn <= 0)
            {
                // Gives 1.5 up to 3.5 seconds; a draw of 0.25 makes it 2. The angle below covers
                // the full circle and yields a heading of length 1, a full push of the stick.
                turnIn = 1.5f + (float)random.NextDouble() * 2f;
                var a = (float)(random.NextDouble() * Math.PI * 2);
                heading = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            // Sent on each fixed step of play, not just when the heading changes.
            game.OnControllJoystick(heading);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    public void A_player_who_wanders_without_aiming_runs_out_of_time(int stage, int seed)
    {
        // The stage is chosen through the saved stage level, written before the game starts. The
        // test's own seed goes to the Wanderer and has nothing to do with the fixture's parameter
        // of that name.
        using var game = new GameFixture(seed: s => s.SetInt("StageLevel", stage));
        game.RunToLobby();
        // The stage and the hole must be there before the handlers are attached and PlayGame is
        // called.
        game.host.RunUntil(() => Root.Game.stage != null && Root.Game.hole.sceneObject.activeSelf, 10);
        var over = false;
        var cleared = false;
        Root.Game.Over += () => over = true;
        Root.Game.Cleared += _ => cleared = true;
        new SceneObject("Wanderer").AddComponent<Wanderer>().random = new Random(seed);
        game.root.PlayGame();
        // A clear stops the run too, so a stage that is too easy fails quickly instead of using up
        // the 400 seconds. Hitting that limit leaves over false and fails as well.
        game.host.RunUntil(() => over || cleared, 400);

        output.WriteLine($"seed {seed}: {(cleared ? "cleared" : "ran out")}, level {Root.Game.hole.level.Value}, " +
                         $"left {string.Join(" ", Root.Game.goals.Select(g => g.count.Value))}");
        Assert.True(over);
    }
}
