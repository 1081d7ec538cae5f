using Gobble.StageTable;

// Plays every stage (or those given, as numbers) at both skills and prints the table.
try
{
    var stages = args.Length > 0 ? args.Select(int.Parse).ToArray() : Enumerable.Range(1, StageCount()).ToArray();
    Console.Write(StageTableRunner.Format(StageTableRunner.PlayAll(stages)));
    return 0;
}
catch (Exception e) when (e is FormatException or IOException or InvalidOperationException or TimeoutException or AggregateException)
{
    Console.Error.WriteLine($"stage table: {e.Message}");
    return 1;
}

static int StageCount()
{
    var folder = Path.Combine(Path.GetDirectoryName(StageTableRunner.GameAssembly())!, "content", "stages");
    return Directory.GetFiles(folder, "stage*.json").Length;
}
