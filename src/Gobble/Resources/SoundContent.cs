/*
 * Lists the WAV files of two folders at run time and puts them in the asset catalogue, with a clip
 * loader for each file.
 */
using Gobble.Engine.Assets;
using Gobble.Engine.Audio;
using Gobble.Engine.Platform;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The sound files of content/audio in the catalogue: effects (sfx/NAME.wav) under the effect label, music
/// (bgm/NAME.wav) at "Audio/BGM/NAME.wav", streamed.
/// </summary>
public static class SoundContent
{
    public const string EffectFolder = "Audio/SFX/";

    public static string Directory => Path.Combine(AppPaths.ContentDirectory, "audio");

    public static void Register() => Register(Directory);

    public static void Register(string directory)
    {
        foreach (var path in WavFiles(Path.Combine(directory, "sfx")))
            AssetCatalog.Register(EffectFolder + Path.GetFileName(path), Audio.ClipLoader(path, streamed: false), background: false, SoundManager.SfxLabel);
        foreach (var path in WavFiles(Path.Combine(directory, "bgm")))
            AssetCatalog.Register(SoundManager.BgmFolder + Path.GetFileName(path), Audio.ClipLoader(path, streamed: true));
    }

    static string[] WavFiles(string folder)
    {
        // A missing folder counts as an empty one. The full type name is needed because this
        // class's Directory property hides System.IO.Directory.
        if (!System.IO.Directory.Exists(folder)) return Array.Empty<string>();
        var files = System.IO.Directory.GetFiles(folder, "*.wav");
        // GetFiles promises no order, so the ordinal sort keeps the order of registration the same
        // everywhere.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
