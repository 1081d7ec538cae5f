using Gobble.SoundSynth;

// Writes every clip of the game under the given folder (content/audio by default), or only those named.
var args2 = args.ToList();
var output = args2.Count > 0 && !args2[0].StartsWith('-') ? args2[0] : Path.Combine("content", "audio");
var only = args2.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
foreach (var clip in SoundBank.Clips)
{
    var name = Path.GetFileNameWithoutExtension(clip.path);
    if (only.Count > 0 && !only.Contains(name)) continue;
    var path = Path.Combine(output, clip.path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var bytes = clip.Build();
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path}: {bytes.Length / 1024} KB");
}
