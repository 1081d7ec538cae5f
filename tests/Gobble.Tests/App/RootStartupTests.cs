/*
 * Follows start-up from the resource loader's progress reports, through the opening of the game
 * scene, to the lobby. The loader tests run a ResourceManager alone in a headless host, and the
 * others run the game through GameFixture. The two meet at the value 1: the loader reports it
 * once, at the end, and Root opens the game scene on exactly that value.
 */
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Tests.App;

public sealed class RootStartupTests
{
    /// <summary>
    /// The expected height is 720 * h / w cut to a whole number: 1080 x 2400 gives 1600, and 1170 x
    /// 2532 gives 1558.15, so 1558.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1280)]
    [InlineData(1080, 2400, 1600)]
    [InlineData(1440, 3200, 1600)]
    [InlineData(1170, 2532, 1558)]   // truncated, not rounded
    [InlineData(405, 720, 1280)]
    public void Resolution_keeps_width_720_and_the_screen_aspect(int w, int h, int expectedHeight) =>
        Assert.Equal((720, expectedHeight), Root.ResolutionFor(w, h));

    [Fact]
    public void The_loader_reports_eight_values_and_exactly_one_once_at_the_end()
    {
        using var host = new HeadlessHost();
        host.ExpectError("is not in the catalogue");   // run without the game's assets
        var values = new List<float>();
        var manager = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        manager.LoadResource(values.Add);
        Assert.Equal(0f, values[0]);                     // the first report comes from inside the call

        host.RunUntil(() => values.Count == 8, 5);
        // Ten frames beyond the eighth value, so that a report too many would show up in the list.
        host.Step(10);

        Assert.Equal(new[] { 0f, 1 / 7f, 2 / 7f, 3 / 7f, 4 / 7f, 5 / 7f, 6 / 7f, 1f }, values);
        Assert.Single(values, v => v == 1f);
    }

    [Fact]
    public void The_loader_runs_to_the_end_without_a_callback()
    {
        using var host = new HeadlessHost();
        host.ExpectError("is not in the catalogue");
        var manager = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        // The callback is optional: without one the queue must still empty and the pools must
        // still be made.
        manager.LoadResource(null);
        host.Step(10);
        Assert.Empty(manager.loadQueue);
        Assert.NotNull(manager.effectExpPool);
        Assert.NotNull(manager.getBBobbiEffectPool);
    }

    [Fact]
    public void Only_exactly_one_opens_the_game_scene()
    {
        using var game = new GameFixture();
        var root = game.root;
        root.enabled = false;                              // keep Start from loading on its own
        // Start is kept from running, so the test supplies the progress array itself before
        // reporting by hand.
        root.progresses = new float[1];
        // Just below 1 must not open the scene: only the last report may, or the game would start
        // with resources still loading.
        root.OnLoadResources(0.999f);
        game.host.Step(5);
        Assert.Null(SceneManager.GetSceneByBuildIndex((int)Config.SCENE_IDX.GAME));

        root.OnLoadResources(1f);
        game.host.Step(5);
        Assert.NotNull(SceneManager.GetSceneByBuildIndex((int)Config.SCENE_IDX.GAME));
        Assert.NotNull(root.lobby);
        Assert.NotNull(root.game);
    }

    [Fact]
    public void Start_up_reaches_the_lobby_with_the_stage_count_set()
    {
        using var game = new GameFixture().RunToLobby();
        Assert.True(game.root.lobby!.sceneObject.activeSelf);
        Assert.Equal(AssetCatalogCount("Stage"), Config.TOTAL_STAGE_COUNT);
    }

    [Fact]
    public void A_second_root_destroys_itself_and_the_first_stays()
    {
        using var game = new GameFixture().RunToLobby();
        var first = Root.Instance;
        var second = new SceneObject("Root (2)").AddComponent<Root>();
        // One frame is enough for the extra root to go, together with the scene object that
        // carries it, while Instance keeps pointing at the first.
        game.host.Step();
        Assert.Same(first, Root.Instance);
        Assert.False(second.IsAlive);
        Assert.False(second.sceneObject.IsAlive);
    }

    [Fact]
    public void Play_and_retry_with_no_hearts_do_nothing()
    {
        // No due time is seeded, so launch starts a fresh countdown of 1800 s and no heart can
        // arrive during the few frames of this test.
        using var game = new GameFixture(seed: s => s.SetInt("Heart", 0)).RunToLobby();
        game.root.PlayGame();
        game.root.Retry();
        game.host.Step(5);
        Assert.True(game.root.lobby!.sceneObject.activeSelf);
        Assert.False(game.root.game!.isPlaying);
    }

    /// <summary>
    /// Counts the catalogue entries under a label, so the expected stage count follows the assets
    /// instead of being fixed in the test.
    /// </summary>
    static int AssetCatalogCount(string label) => Engine.Assets.AssetCatalog.LoadResourceLocations(label).result!.Count;
}
