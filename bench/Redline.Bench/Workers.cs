using System.Diagnostics;

namespace Redline.Bench;

/// <summary>
/// Runs copies of this benchmark as worker processes and gathers what they print. Races keep class-wide state
/// (clock, laps, standings), so parallel races need processes, not threads.
/// </summary>
public static class Workers
{
    /// <summary>Start <paramref name="count"/> workers with the arguments for each, wait for all, return their lines.</summary>
    public static List<string> Run(int count, Func<int, string[]> arguments)
    {
        var processes = new List<(Process Process, Task<string> Output)>();
        for (var k = 0; k < count; k++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run through the dotnet host: the benchmark's own assembly comes first.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            {
                start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Redline.Bench.dll"));
            }
            foreach (var a in arguments(k))
            {
                start.ArgumentList.Add(a);
            }
            var p = Process.Start(start)!;
            processes.Add((p, p.StandardOutput.ReadToEndAsync()));
        }
        var lines = new List<string>();
        foreach (var (p, output) in processes)
        {
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"  a worker failed with exit code {p.ExitCode}");
            }
            lines.AddRange(output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            p.Dispose();
        }
        return lines;
    }
}
