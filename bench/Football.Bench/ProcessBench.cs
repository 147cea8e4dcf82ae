/*
 * Runs the desktop program as child processes and prints figures about them. Match and Survey both
 * get the program from Program(), which builds it first, launch each child through Start and
 * collect it through Child.Finish. Match runs its children one after another on a single core and
 * combines each child's text output with its JSON report; Survey keeps a pool of unpinned children
 * going. Reports go to a temporary directory that is deleted in a finally block, and a failed
 * build ends either benchmark before it prints a figure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Football.Bench;

/// <summary>
/// Whole matches as the program's own headless command runs them, each in a process of its own: one at a time
/// pinned to one core (start-up included), and a survey of seeded matches on every core at once.
/// </summary>
public static class ProcessBench
{
    /// <summary>The headless match command three times on one core: simulated seconds over the child's whole wall time,
    /// and the time from its start to its first frame (medians).</summary>
    public static void Match()
    {
        if (Program() is not { } program) return;
        int core = OneCore();
        var speeds = new List<double>();
        var startups = new List<double>();
        var dir = Directory.CreateTempSubdirectory("football-process-").FullName;
        try
        {
            for (int run = 0; run < 3; run++)
            {
                var child = Start(program, Path.Combine(dir, $"r{run}.json"), seed: run + 1, core);
                if (child == null) return;
                var (wall, output) = child.Value.Finish();
                // Finish joins both output streams, so the line is found whichever stream the
                // child wrote it to.
                var m = Regex.Match(output, @"first frame (\d+) ms");
                double sim = SimSeconds(Path.Combine(dir, $"r{run}.json"));
                if (!m.Success || double.IsNaN(sim)) { Console.Error.WriteLine("process: the match did not finish: " + output); return; }
                // A speed factor: 900 simulated seconds in 30 s of wall time gives 30.
                speeds.Add(sim / wall);
                startups.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        finally { Directory.Delete(dir, true); }
        Console.WriteLine($"process_core: {core}");
        Console.WriteLine($"process_match_x: {Median(speeds):0.0}");
        Console.WriteLine($"startup_ms: {Median(startups):0}");
    }

    /// <summary>Sixty seeded whole matches, as many processes at a time as there are cores.</summary>
    public static void Survey()
    {
        if (Program() is not { } program) return;
        const int matches = 60;
        int cores = Environment.ProcessorCount;
        var dir = Directory.CreateTempSubdirectory("football-survey-").FullName;
        int failed = 0;
        // Started after Program() has returned, so the build is not part of the matches per
        // minute.
        var clock = Stopwatch.StartNew();
        try
        {
            int next = 1;
            var running = new List<Child>();
            // Runs until seed 60 has been started (next is then 61) and the last child has been
            // collected.
            while (next <= matches || running.Count > 0)
            {
                // Fills the free slots before looking for a finished child; each pass collects at
                // most one child, so its slot is refilled on the next pass.
                while (running.Count < cores && next <= matches)
                {
                    var c = Start(program, Path.Combine(dir, $"s{next}.json"), next, core: -1);
                    if (c == null) return;
                    running.Add(c.Value);
                    next++;
                }
                int done = running.FindIndex(c => c.Process.HasExited);
                // With no child finished, a short sleep keeps this loop from taking a core away
                // from the matches being measured.
                if (done < 0) { Thread.Sleep(5); continue; }
                var (_, output) = running[done].Finish();
                if (running[done].Process.ExitCode != 0) { failed++; Console.Error.WriteLine(output); }
                running.RemoveAt(done);
            }
        }
        finally { Directory.Delete(dir, true); }
        double minutes = clock.Elapsed.TotalMinutes;
        Console.WriteLine($"survey_cores: {cores}");
        Console.WriteLine($"survey_matches: {matches}");
        Console.WriteLine($"survey_failed: {failed}");
        Console.WriteLine($"survey_matches_per_min: {matches / minutes:0.0}");
    }

    /// <summary>
    /// A running child with the clock started just before its launch and the two pending reads of
    /// its output. Call Finish once for each child.
    /// </summary>
    readonly record struct Child(Process Process, Stopwatch Wall, Task<string> Output, Task<string> Errors)
    {
        public (double Wall, string Output) Finish()
        {
            Process.WaitForExit();
            // Read straight after the exit, so waiting for the rest of the output does not count
            // as the child's time.
            double wall = Wall.Elapsed.TotalSeconds;
            string text = Output.Result + Errors.Result;
            Process.Dispose();
            return (wall, text);
        }
    }

    /// <summary>The built desktop program (built now, in Release), run by its own launcher where there is one.</summary>
    static (string Tool, string[] Prefix)? Program()
    {
        var root = DesktopBench.RepoRoot();
        if (root == null) { Console.Error.WriteLine("process: cannot find the repository (Football.slnx)"); return null; }
        var project = Path.Combine(root, "src", "Football.Desktop");
        // Building on each call keeps the figures from coming out of stale binaries. A non-zero
        // exit code prints the build's output and gives null, which callers take as the signal to
        // stop.
        if (DesktopBench.RunTool("dotnet", new[] { "build", "-c", "Release", "-v", "q", "--nologo", project }, out var buildOut) != 0)
        {
            Console.Error.WriteLine(buildOut);
            return null;
        }
        var bin = Path.Combine(project, "bin", "Release", "net10.0");
        var launcher = Path.Combine(bin, OperatingSystem.IsWindows() ? "Football.Desktop.exe" : "Football.Desktop");
        // Without a launcher file the dotnet host runs the dll, whose path becomes the prefix that
        // must stand before the program's own options.
        return File.Exists(launcher) ? (launcher, Array.Empty<string>()) : ("dotnet", new[] { Path.Combine(bin, "Football.Desktop.dll") });
    }

    /// <summary>
    /// A negative core means no pinning. Null is returned only when pinning is asked for and
    /// taskset is not found.
    /// </summary>
    static Child? Start((string Tool, string[] Prefix) program, string report, int seed, int core)
    {
        var args = new List<string>(program.Prefix)
        {
            "--headless", "--scene", "Football_Match", "--seconds", "900", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--report", report, "--bot",
        };
        string tool = program.Tool;
        if (core >= 0)
        {
            var taskset = DesktopBench.Which("taskset");
            if (taskset == null) { Console.Error.WriteLine("process: taskset is not installed"); return null; }
            // The former tool becomes an argument of taskset: for core 3 the command reads taskset
            // -c 3 launcher --headless and so on, with any dll prefix still right behind its tool.
            args.InsertRange(0, new[] { "-c", core.ToString(CultureInfo.InvariantCulture), tool });
            tool = taskset;
        }
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Started before the process, so launch cost and runtime start-up are inside the measured
        // wall time.
        var wall = Stopwatch.StartNew();
        var p = System.Diagnostics.Process.Start(psi);
        // Both pipes are read from the start. A child that fills an unread pipe blocks on its next
        // write, and WaitForExit would then never return.
        return new Child(p, wall, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    /// <summary>The core this benchmark was given (taskset), else the last one.</summary>
    static int OneCore()
    {
        try
        {
            long mask = (long)System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity;
            // Each set bit is an allowed core and the highest wins: a mask of 12 (cores 2 and 3)
            // gives 3.
            for (int c = 63; c >= 0; c--) if ((mask & (1L << c)) != 0) return c;
        }
        catch { /* not every platform pins */ }
        return Environment.ProcessorCount - 1;
    }

    /// <summary>
    /// NaN stands for a report that is missing, is not valid JSON or lacks the property; Match
    /// tests for it and stops without printing figures.
    /// </summary>
    static double SimSeconds(string report)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("sim_seconds").GetDouble();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return double.NaN; }
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one entry. Three runs of 9, 4 and 7 give
    /// 7; an even count gives the upper of the two middle values.
    /// </summary>
    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
