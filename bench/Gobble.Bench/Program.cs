/*
 * Looks up the first argument in a table of benchmarks, ignoring case, and runs the match with the
 * remaining arguments. The benchmark's return value becomes the exit code of the process. A new
 * benchmark needs only an entry here, since the usage text is printed from the same table.
 */
using Gobble.Bench;

// Each benchmark is a class of its own; this file only picks one by name.
var benchmarks = new Dictionary<string, (string about, Func<string[], int> run)>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = ("the steady headless frame of the real game: time and bytes per frame", FrameBench.Run),
    ["physics"] = ("physics step and holed-ground rebuild with 1000 bodies", PhysicsBench.Run),
    ["sound"] = ("effects played through the sound manager on the sound card (or without one): bytes and time per play", SoundBench.Run),
    ["launch"] = ("the built game: launch to lobby headless and in a window, and window frame times at the 60 fps cap [SECONDS]", LaunchBench.Run),
    ["models"] = ("triangles of every kind's model in its near, middle and far builds", ModelsBench.Run),
    ["paths"] = ("each stage with paths: time to paint its ground texture and its memory with mips", GroundPathsBench.Run),
    ["render"] = ("400 objects drawn at 405x720 in a window (software GL under Xvfb): time and bytes per frame", RenderBench.Run),
};

// No argument is a request for help and exits with 0; an unknown name prints the same list but
// exits with 2.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var chosen))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Gobble.Bench -- <benchmark> [options]");
    foreach (var (name, (about, _)) in benchmarks) Console.WriteLine($"  {name,-10} {about}");
    return args.Length == 0 ? 0 : 2;
}

return chosen.run(args[1..]);
