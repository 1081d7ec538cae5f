using Gobble.Engine.Logging;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>Starts the game in the current loop: content and scenes registered, the root scene opened.</summary>
public sealed class GameApp : IDisposable
{
    GameApp() { }

    /// <summary>Boots the game; <paramref name="exit"/> is how a mode that ends by itself (autoplay) quits with a code.</summary>
    public static GameApp Boot(GameOptions options, Action<int>? exit = null)
    {
        Log.Info($"Gobble {Engine.Platform.PlatformInfo.version} starting{(options.headless ? " headless" : "")}");
        if (options.gallery)
        {
            RootScene.BuildLanguageManager(options.language);
            Gallery.GalleryScene.Build();
            return new GameApp();
        }
        ContentStop.Configure(options.headless, exit);
        // Only the window compiles shaders: a source that does not compile is broken content found late.
        Engine.Rendering.Shader.CompileFailed -= OnShaderCompileFailed;
        Engine.Rendering.Shader.CompileFailed += OnShaderCompileFailed;
        if (!ContentCheck.Run())
        {
            ContentStop.Stop(ContentCheck.fatal!);
            return new GameApp();
        }
        GameContent.Register(options.cacheDirectory);
        ButtonClickSound.Install();
        if (options.stage is { } stage)
        {
            // Stored before start-up, the way a player who reached it would have it.
            Engine.Settings.Settings.SetInt("StageLevel", stage);
            Engine.Settings.Settings.Save();
        }
        StoredProgressCheck.Run();
        SceneManager.Register((int)Config.SCENE_IDX.Root, "Root", scene => RootScene.Build(scene, options.language));
        SceneManager.Register((int)Config.SCENE_IDX.GAME, "Game", GameScene.Build);
        SceneManager.LoadScene((int)Config.SCENE_IDX.Root);
        // Headless, the built-in player plays one stage and ends the run with its result; in a window it keeps playing.
        if (options.autoplay) Autoplayer.Attach(options.headless ? exit : null, options.autoplaySkill);
        return new GameApp();
    }

    static void OnShaderCompileFailed(Engine.Rendering.Shader shader, string why) => ContentStop.Stop(why, log: true);

    public void Dispose() => Config.TOTAL_STAGE_COUNT = 0;
}
