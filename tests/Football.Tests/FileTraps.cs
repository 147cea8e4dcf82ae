using System.Diagnostics;

namespace Football.Tests;

/// <summary>
/// Real things a hostile user can put where the game expects a small file: FIFOs, links to devices, read-only and
/// full file systems (small tmpfs mounts, which need root; tests that need one skip without it).
/// </summary>
public static class FileTraps
{
    public static bool Posix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static void MakeFifo(string path)
    {
        if (!Run("mkfifo", path)) throw new InvalidOperationException("mkfifo failed for " + path);
    }

    /// <summary>Makes <paramref name="path"/> (a FIFO, a link to a device, or a folder) by its kind's name.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    static readonly Lazy<string> mountProblem = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts are made on Linux only";
        if (Environment.UserName != "root") return "mounting a tmpfs needs root (CI runs as root)";
        var dir = Directory.CreateTempSubdirectory("football-mount-check-").FullName;
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", dir)) return "mount is not allowed here";
            Run("umount", dir);
            return null;
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    });

    /// <summary>Why no tmpfs can be mounted here; null when one can.</summary>
    public static string MountProblem => mountProblem.Value;

    /// <summary>A tmpfs of a few kilobytes at <paramref name="dir"/>, unmounted on dispose; "ro" mounts it read-only.</summary>
    public static IDisposable Mount(string dir, string options)
    {
        Directory.CreateDirectory(dir);
        if (!Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", dir)) throw new InvalidOperationException("mount failed at " + dir);
        return new Unmount(dir);
    }

    /// <summary>A tmpfs with no room left: a file fills it to the last byte.</summary>
    public static IDisposable MountFull(string dir)
    {
        var m = Mount(dir, "size=64k");
        try
        {
            using var fs = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) fs.Write(block); // ends in "no space left"
        }
        catch (IOException) { }
        return m;
    }

    public static void Remount(string dir, string options) => Run("mount", "-o", "remount," + options, dir);

    sealed class Unmount(string dir) : IDisposable
    {
        public void Dispose() => Run("umount", "-l", dir);
    }

    static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A theory that needs a tmpfs mount; skipped, with the reason, where none can be made.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute() { if (FileTraps.MountProblem is string why) Skip = why; }
}

/// <summary>A fact that needs FIFOs and device links; skipped where the system has none.</summary>
public sealed class PosixFactAttribute : FactAttribute
{
    public PosixFactAttribute() { if (!FileTraps.Posix) Skip = "FIFOs and /dev exist on Linux and macOS only"; }
}

public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute() { if (!FileTraps.Posix) Skip = "FIFOs and /dev exist on Linux and macOS only"; }
}
