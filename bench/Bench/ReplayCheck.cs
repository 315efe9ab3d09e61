using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Whether a seed replays the same run in every process, and where it stops doing so: `-- replay` runs each seed in
/// several processes at once with <c>--state-hash 1000</c>; where two disagree, it runs the seed again with a
/// fingerprint every frame up to that block and prints the first frame that differs, with what each run logged in it.
/// </summary>
public static class ReplayCheck
{
    private static readonly int[] Seeds = [3, 5, 9];
    private const int Frames = 200_000;
    private const int Processes = 4;
    private const int Block = 1000;

    public static void Run(ResultTable table)
    {
        foreach (int seed in Seeds)
        {
            var runs = RunAll(seed, Frames, Block, Processes);
            long block = FirstDifference(runs);
            if (block < 0)
            {
                table.Add("replay", $"seed {seed}: {Processes} processes, {Frames} frames", 0, "frames apart", $"identical at every {Block}th frame");
                continue;
            }
            // Drift depends on timing: look frame by frame, with more processes, up to the block that differed.
            var fine = RunAll(seed, (int)block, 1, Processes * 2);
            long frame = FirstDifference(fine);
            table.Add("replay", $"seed {seed}: {Processes} processes, {Frames} frames", 1, "frames apart",
                frame > 0 ? $"first differs at frame {frame}" : $"differs by frame {block}; not again when rerun");
            if (frame > 0) PrintFrame(fine, frame);
        }
    }

    private sealed record HashedRun(Dictionary<long, string> Hashes, Dictionary<long, List<string>> LogByFrame);

    private static HashedRun[] RunAll(int seed, int frames, int every, int processes) =>
        Task.WhenAll(Enumerable.Range(0, processes).Select(_ => Task.Run(() => RunOne(seed, frames, every)))).Result;

    private static HashedRun RunOne(int seed, int frames, int every)
    {
        var exe = GameProcess.ExecutablePath;
        if (!File.Exists(exe)) throw new InvalidOperationException($"The game is not built at {exe}: run `dotnet build CarGame.slnx -c Release` first.");
        var data = Directory.CreateTempSubdirectory("bench-replay-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { exe, "--headless", "--scene", "Level1", "--soak", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                         "--frames", frames.ToString(CultureInfo.InvariantCulture), "--state-hash", every.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName, "--verbose" })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
            var stderr = process.StandardError.ReadToEndAsync();
            var hashes = new Dictionary<long, string>();
            var logs = new Dictionary<long, List<string>>();
            var pending = new List<string>();
            long frame = 0;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                // "state-hash frame N HASH" closes frame N; with a fingerprint every frame, what came before it was logged in it.
                if (line.StartsWith("state-hash frame ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    frame = long.Parse(parts[2], CultureInfo.InvariantCulture);
                    hashes[frame] = parts[3];
                    if (every == 1) logs[frame] = pending;
                    pending = new List<string>();
                }
                else if (!line.Contains(" loaded in ", StringComparison.Ordinal)) pending.Add(line);
            }
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"The game exited with code {process.ExitCode}: {stderr.Result.Trim()}");
            return new HashedRun(hashes, logs);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // The first frame at which some run's fingerprint differs from the first run's, or −1 when none does.
    private static long FirstDifference(HashedRun[] runs)
    {
        foreach (var (frame, hash) in runs[0].Hashes.OrderBy(h => h.Key))
        {
            if (runs.Any(r => !r.Hashes.TryGetValue(frame, out var other) || other != hash)) return frame;
        }
        return -1;
    }

    private static void PrintFrame(HashedRun[] runs, long frame)
    {
        var groups = runs.GroupBy(r => r.Hashes.GetValueOrDefault(frame) ?? "missing").ToList();
        foreach (var group in groups)
        {
            var run = group.First();
            Console.Out.WriteLine($"frame {frame}, {group.Count()} run(s) with fingerprint {group.Key}; logged in that frame:");
            foreach (var line in run.LogByFrame.GetValueOrDefault(frame) ?? []) Console.Out.WriteLine("  " + line);
        }
    }
}
