using Gobble.Engine.Loop;
using Gobble.Engine.Settings;

namespace Gobble.Tests;

/// <summary>The real game booted headless on a fixed clock with an in-memory settings store.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(double frameSeconds = 1.0 / 60.0, Action<SettingsStore>? seed = null)
    {
        host = new HeadlessHost(frameSeconds);
        store = new SettingsStore();
        seed?.Invoke(store);
        Settings.Store = store;
        app = GameApp.Boot(new GameOptions { headless = true });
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
