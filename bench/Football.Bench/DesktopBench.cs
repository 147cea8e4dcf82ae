using System.Diagnostics;
using Football.Platform;

namespace Football.Bench;

/// <summary>
/// Frames per second of the desktop program under a virtual display, cap off: the median of 600 frames of the full
/// match with the bot playing (or, while it is not registered, the look test with 24 players), at 1280x720 and
/// again at 1920x1080 (its figures carry "_1080p"), for each match camera (the close and wide ones' carry "_close"
/// and "_wide").
/// </summary>
public static class DesktopBench
{
    public static void Run()
    {
        var root = RepoRoot();
        if (root == null) { Console.Error.WriteLine("desktop: cannot find the repository (Football.slnx)"); return; }
        Football.Scenes.SceneCatalog.RegisterAll();
        string scene = SceneRegistry.TryGet("Football_Match", out _, out _) ? "Football_Match" : "LookTest_Crowd";

        var project = Path.Combine(root, "src", "Football.Desktop");
        if (RunTool("dotnet", new[] { "build", "-c", "Release", "-v", "q", "--nologo", project }, out var buildOut) != 0)
        {
            Console.Error.WriteLine(buildOut);
            return;
        }
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Football.Desktop.dll");
        // The broadcast camera's figures keep their plain names; the others carry the camera's.
        foreach (var camera in Football.Hud.CameraShot.All)
        foreach (var (size, sizeSuffix) in new[] { ("1280x720", ""), ("1920x1080", "_1080p") })
        {
            string suffix = sizeSuffix + (camera == Football.Hud.CameraShot.Broadcast ? "" : "_" + camera.Name.ToLowerInvariant());
            var args = new List<string> { "dotnet", dll, "--bench-frames", "600", "--scene", scene, "--mute", "--bot", "--size", size, "--camera", camera.Name };
            string tool;
            if (Which("xvfb-run") is { } xvfb) { tool = xvfb; args.InsertRange(0, new[] { "-a", "-s", $"-screen 0 {size}x24" }); }
            else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { tool = "dotnet"; args.RemoveAt(0); }
            else { Console.Error.WriteLine("desktop: no xvfb-run and no display"); return; }

            RunTool(tool, args, out var output);
            foreach (var line in output.Split('\n'))
            {
                if (!line.StartsWith("desktop_", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(':');
                Console.WriteLine(colon < 0 ? line.TrimEnd() : line[..colon] + suffix + line[colon..].TrimEnd());
            }
        }
    }

    internal static int RunTool(string tool, IEnumerable<string> args, out string output)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        // Standard error is read at the same time as standard output; read one after the other, a
        // child that filled the second pipe would block for good.
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) output += err.Result;
        return p.ExitCode;
    }

    internal static string Which(string tool)
    {
        // Empty PATH entries are skipped, since they would otherwise match a file in the current
        // directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    internal static string RepoRoot()
    {
        // The working directory is searched upward first, so it wins over the folder of the
        // binaries.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Football.slnx"))) return d.FullName;
        return null;
    }
}
