/*
 * Renders the clips listed in SoundBank to WAV files below an output folder. Arguments are checked
 * first, then each chosen clip is built and written in turn. The exit code is 0 on success or
 * plain help, and 2 on bad arguments.
 */
using Gobble.SoundSynth;

// Writes every clip of the game under FOLDER (content/audio by default), or only the clips named.
if (args.Any(a => a.StartsWith('-')))
{
    Console.WriteLine("usage: dotnet run -c Release --project tools/SoundSynth [-- FOLDER [NAME...]]");
    Console.WriteLine("  clips: " + string.Join(", ", SoundBank.Clips.Select(c => Path.GetFileNameWithoutExtension(c.path))));
    return args.All(a => a is "-h" or "--help") ? 0 : 2;
}
var output = args.Length > 0 ? args[0] : Path.Combine("content", "audio");
// Names count only from the second argument: a lone "JUMP" is taken as the folder, and every clip
// is written there.
var only = args.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
var known = SoundBank.Clips.Select(c => Path.GetFileNameWithoutExtension(c.path)).ToHashSet(StringComparer.OrdinalIgnoreCase);
var unknown = only.Where(n => !known.Contains(n)).ToList();
// Checked before the loop, so one mistyped name stops the run with nothing written.
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"SoundSynth: no clip named {string.Join(", ", unknown)} (clips: {string.Join(", ", known)})");
    return 2;
}
foreach (var clip in SoundBank.Clips)
{
    if (only.Count > 0 && !only.Contains(Path.GetFileNameWithoutExtension(clip.path))) continue;
    var path = Path.Combine(output, clip.path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var bytes = clip.Build();
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path}: {bytes.Length / 1024} KB");
}
return 0;
