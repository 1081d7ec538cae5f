namespace Gobble.Engine.Loop;

/// <summary>Frame and step times of the running loop.</summary>
public static class Time
{
    static PlayerLoop L => PlayerLoop.Current;

    /// <summary>Scaled seconds of this frame (or of the physics step while one runs).</summary>
    public static float deltaTime => L.inFixedStep ? L.fixedDeltaTime * L.timeScale : L.deltaTime;
    public static float unscaledDeltaTime => L.unscaledDeltaTime;
    public static float fixedDeltaTime => L.fixedDeltaTime;

    /// <summary>Scale of game time: 0 stops the play countdown, physics and game-clock tweens.</summary>
    public static float timeScale
    {
        get => L.timeScale;
        set => L.timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative") : value;
    }

    public static float time => (float)L.scaledTime;
    public static float unscaledTime => (float)L.clock.Now;
    public static float realtimeSinceStartup => (float)L.clock.Now;
    public static int frameCount => L.frameCount;
    public static DateTime utcNow => L.clock.UtcNow;
}
