/*
 * Runs the benchmark named by the first command-line argument and returns an exit code. Main looks
 * the name up in a table of delegates, puts the remaining arguments in a shared static field, then
 * invokes the delegate. A missing or unknown name prints the known names on stderr and returns 2.
 */
namespace Football.Bench;

/// <summary>Benchmarks, one per name; each prints "figure_name: number" lines.</summary>
public static class Program
{
    static readonly Dictionary<string, Action> benches = new()
    {
        ["physics"] = PhysicsBench.Run,
        ["physics_match"] = PhysicsMatchBench.Run,
        ["desktop"] = DesktopBench.Run,
        ["sim"] = MatchBench.Sim,
        ["match_file"] = MatchBench.MatchFile,
        ["alloc"] = MatchBench.Alloc,
        ["alloc_local"] = MatchBench.AllocLocal,
        ["split"] = MatchBench.Split,
        ["types"] = MatchBench.Types,
        ["pose"] = PoseBench.Run,
        ["hud"] = HudBench.Run,
        ["online"] = OnlineBench.Run,
        ["load"] = LoadBench.Run,
        ["idle"] = LoadBench.Idle,
        ["process"] = ProcessBench.Match,
        ["survey"] = ProcessBench.Survey,
        ["replay"] = ReplayBench.Run,
        ["scale"] = ScaleBench.Run,
        ["scale_local"] = ScaleBench.RunLocal,
        ["prefs"] = PrefsBench.Run,
        ["prefs_kill"] = PrefsBench.Kills,
        ["sound"] = () => SoundBench.Run(rest),
        ["attack"] = () => AttackBench.Run(rest),
    };
    /// <summary>
    /// The lambdas in the table read this field when invoked, not when the table is built, so Main
    /// must assign it before calling the delegate; otherwise they would get the empty array.
    /// </summary>
    static string[] rest = Array.Empty<string>();

    public static int Main(string[] args)
    {
        // The writing child of prefs_kill: not a benchmark of its own.
        if (args is ["prefs_writer", var prefsPath]) { PrefsBench.Writer(prefsPath); return 0; }
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Football.Bench NAME   where NAME is one of: " + string.Join(", ", benches.Keys));
            return 2;
        }
        rest = args[1..];
        run();
        return 0;
    }
}
