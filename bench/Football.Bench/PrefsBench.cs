using System.Diagnostics;
using System.Globalization;
using Football.Hosting;

namespace Football.Bench;

/// <summary>
/// A match with one preference changed every frame (as the menus' sliders do), first with a store that writes
/// and then with stores that cannot: a config folder that is a file, a read-only folder, another copy holding the
/// lock. Each case runs 6000 frames or 20 s, whichever comes first (the store's closing write not counted); frames
/// per second of the slowest failing case over the working one is the figure (1.0: a failing store costs nothing).
/// </summary>
public static class PrefsBench
{
    const int Frames = 6000;
    const double Budget = 20;

    public static void Run()
    {
        var root = Directory.CreateTempSubdirectory("football-prefs-bench-").FullName;
        try
        {
            Measure(Path.Combine(root, "warm", "prefs.json"));
            double ok = Measure(Path.Combine(root, "ok", "prefs.json"));

            File.WriteAllText(Path.Combine(root, "file"), "not a folder");
            double folderIsFile = Measure(Path.Combine(root, "file", "prefs.json"));

            double readOnly = double.NaN;
            using (var ro = Unwritable.Make(Path.Combine(root, "ro")))
                if (ro != null) readOnly = Measure(Path.Combine(ro.Path, "prefs.json"));

            string held = Path.Combine(root, "held", "prefs.json");
            Directory.CreateDirectory(Path.GetDirectoryName(held)!);
            double locked;
            using (new FileStream(held + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                locked = Measure(held);

            double worst = new[] { folderIsFile, readOnly, locked }.Where(double.IsFinite).Min();
            Print("prefs_ok_fps", ok);
            Print("prefs_folder_is_file_fps", folderIsFile);
            Print("prefs_read_only_fps", readOnly);
            Print("prefs_lock_held_fps", locked);
            Print("prefs_fail_fps_ratio", worst / ok, "0.000");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A writer process killed with SIGKILL at random moments of its writes, 200 times: the temporary files left
    /// beside the preferences, and those still there once a new store has started on the folder.
    /// </summary>
    public static void Kills()
    {
        if (OperatingSystem.IsWindows()) { Console.WriteLine("prefs_kill: n/a on this system"); return; }
        const int kills = 200;
        var dir = Directory.CreateTempSubdirectory("football-prefs-kill-").FullName;
        string path = Path.Combine(dir, "prefs.json");
        var random = new Random(7);
        string self = typeof(PrefsBench).Assembly.Location;
        try
        {
            for (int i = 0; i < kills; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
                psi.ArgumentList.Add(self); psi.ArgumentList.Add("prefs_writer"); psi.ArgumentList.Add(path);
                using var child = Process.Start(psi)!;
                child.StandardOutput.ReadLine(); // "writing": the loop has begun
                Thread.Sleep(random.Next(1, 40));
                child.Kill();
                child.WaitForExit();
            }
            int left = Directory.GetFiles(dir, "*.tmp").Length;
            new Football.Platform.PrefStore(path).GetInt("n");
            int afterStart = Directory.GetFiles(dir, "*.tmp").Length;
            Console.WriteLine($"prefs_temp_left_after_kills: {left}");
            Console.WriteLine($"prefs_temp_left_after_start: {afterStart}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The child of <see cref="Kills"/>: writes a changing key as fast as the store lets it, until killed.</summary>
    public static void Writer(string path)
    {
        var store = new Football.Platform.PrefStore(path);
        Console.WriteLine("writing");
        for (int n = 0; ; n++) { store.SetInt("n", n); store.SetString("pad", new string('x', n % 4000)); store.Save(); }
    }

    static void Print(string name, double v, string format = "0.0")
        => Console.WriteLine($"{name}: {(double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "n/a")}");

    /// <summary>Frames per second of a match over the store at <paramref name="prefsPath"/>, a preference changing every frame.</summary>
    static double Measure(string prefsPath)
    {
        int frames = 0;
        using var host = new HeadlessHost(prefsPath: prefsPath);
        host.Load("Football_Match");
        host.Step(10);
        var clock = Stopwatch.StartNew();
        for (; frames < Frames && clock.Elapsed.TotalSeconds < Budget; frames++)
        {
            host.Prefs.SetInt("TimeMatch", frames);
            host.Step();
        }
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>A folder nobody may write to: a read-only mount when this runs as root (whom modes do not stop), else mode 555.</summary>
    sealed class Unwritable : IDisposable
    {
        public readonly string Path;
        readonly bool mounted;
        Unwritable(string path, bool mounted) { Path = path; this.mounted = mounted; }

        public static Unwritable Make(string path)
        {
            Directory.CreateDirectory(path);
            if (OperatingSystem.IsWindows()) return null;
            if (Environment.UserName != "root")
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return new Unwritable(path, false);
            }
            return Sh($"mount -t tmpfs -o ro,size=16k tmpfs '{path}'") ? new Unwritable(path, true) : null;
        }

        public void Dispose()
        {
            if (mounted) Sh($"umount '{Path}'");
            else File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        static bool Sh(string command)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("/bin/sh", new[] { "-c", command }) { RedirectStandardError = true });
                p!.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (Exception) { return false; }
        }
    }
}
