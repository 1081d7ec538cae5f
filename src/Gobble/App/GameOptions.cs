namespace Gobble;

/// <summary>How this run was asked to behave, from the command line.</summary>
public sealed record GameOptions
{
    public bool headless { get; init; }
    public double? quitAfterSeconds { get; init; }
    public string? settingsFile { get; init; }
    public int? stage { get; init; }
    public string? screenshotFile { get; init; }
    public double screenshotAfterSeconds { get; init; } = 2;
    public bool gallery { get; init; }
    public bool autoplay { get; init; }
    public AutoplaySkill autoplaySkill { get; init; }

    /// <summary>Where atlases that take long to make are kept between launches; none: made at every launch.</summary>
    public string? cacheDirectory { get; init; }

    /// <summary>The language for this run ("en", "ko" or "ja"), in place of the system's.</summary>
    public string? language { get; init; }
}
