using Gobble.Engine.Loop;
using Gobble.Engine.Settings;

namespace Gobble.Tests;

/// <summary>The real game booted headless on a fixed clock with an in-memory settings store.</summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="language">The run's language code; English unless a test asks for another, whatever the machine's locale.</param>
    /// <param name="newPlayer">Start with no name stored, so the lobby offers the name popup; otherwise the player is "Tester".</param>
    public GameFixture(double frameSeconds = 1.0 / 60.0, Action<SettingsStore>? seed = null, string language = "en", bool newPlayer = false)
    {
        host = new HeadlessHost(frameSeconds);
        store = new SettingsStore();
        if (!newPlayer) store.SetString("UserName", "Tester");
        seed?.Invoke(store);
        Settings.Store = store;
        app = GameApp.Boot(new GameOptions { headless = true, language = language });
    }

    public HeadlessHost host { get; }
    public SettingsStore store { get; }
    readonly GameApp app;

    public Root root => Root.Instance!;

    /// <summary>Runs until the lobby is up (start-up finished).</summary>
    public GameFixture RunToLobby(double maxSeconds = 10)
    {
        if (!host.RunUntil(() => Root.Instance?.lobby != null && Root.Instance.game != null, maxSeconds))
            throw new TimeoutException("the game did not reach the lobby");
        return this;
    }

    public void Dispose()
    {
        app.Dispose();
        host.Dispose();
    }
}
