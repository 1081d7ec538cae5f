using Gobble.Bench;

// One benchmark per name; each prints its numbers against the 16.7 ms frame budget.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.WriteLine($"usage: dotnet run -c Release --project bench/Gobble.Bench -- <{string.Join("|", benchmarks.Keys)}> [options]");
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);
