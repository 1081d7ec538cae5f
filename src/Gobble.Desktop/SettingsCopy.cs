using Gobble.Engine.Logging;

namespace Gobble.Desktop;

/// <summary>
/// A throw-away copy of a settings file in a temporary folder, removed again on dispose: the built-in player plays
/// on it, so what it unlocks or spends never reaches the player's own progress.
/// </summary>
internal sealed class SettingsCopy : IDisposable
{
    readonly DirectoryInfo folder;

    SettingsCopy(DirectoryInfo folder, string path)
    {
        this.folder = folder;
        this.path = path;
    }

    public string path { get; }

    public static SettingsCopy Of(string original)
    {
        var folder = Directory.CreateTempSubdirectory("gobble-autoplay-");
        var path = Path.Combine(folder.FullName, "settings.json");
        if (File.Exists(original)) File.Copy(original, path);
        Log.Info($"autoplay plays on a copy of the settings; {original} stays as it is");
        return new SettingsCopy(folder, path);
    }

    public void Dispose()
    {
        try { folder.Delete(recursive: true); }
        catch (IOException e) { Log.Warning($"could not remove the autoplay settings copy at {folder.FullName}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"could not remove the autoplay settings copy at {folder.FullName}: {e.Message}"); }
    }
}
