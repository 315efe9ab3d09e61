namespace Bench;

/// <summary>
/// The benchmark harness: `dotnet run --project bench/Bench -c Release -- [suite ...]`. Prints one table; every figure
/// is a median over repeated samples, and overheads are given as ratios against a baseline measured in the same run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var suites = BenchmarkSuites.All;
        var chosen = args.Length == 0 ? BenchmarkSuites.Default.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!suites.ContainsKey(name))
            {
                Console.Error.WriteLine($"Bench: unknown suite '{name}'. Suites: {string.Join(", ", suites.Keys)}.");
                return 2;
            }
        }
        var table = new ResultTable();
        foreach (var name in chosen) suites[name](table);
        table.Print(Console.Out);
        return 0;
    }
}
