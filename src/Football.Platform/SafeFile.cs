using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Football.Platform;

/// <summary>
/// Reading and writing the small files the game keeps (preferences, team sheets, reports) so that nothing a file
/// can be makes the game hang or eat memory: only regular files are read, never more than a cap, and the open itself
/// cannot block on a FIFO; a write goes to a temporary file beside the target and is renamed over it, and the
/// temporary file goes whatever happens.
/// </summary>
public static class SafeFile
{
    public enum Outcome { Read, Absent, NotRegular, TooLarge, Failed }

    /// <summary>What a read found; <see cref="Bytes"/> only when <see cref="Outcome.Read"/>, <see cref="Problem"/> otherwise.</summary>
    public readonly record struct ReadResult(Outcome Outcome, byte[] Bytes, string Problem);

    /// <summary>
    /// The whole file, when it is a regular file (links followed) of at most <paramref name="maxBytes"/>. A missing
    /// file, or a path through something that is no folder, is <see cref="Outcome.Absent"/>.
    /// </summary>
    public static ReadResult ReadRegular(string path, int maxBytes)
    {
        if (string.IsNullOrEmpty(path)) return new(Outcome.Absent, null, "no path");
        SafeFileHandle handle;
        try
        {
            var opened = UnixFile.Supported ? UnixFile.OpenForReading(path) : OpenManaged(path);
            if (opened.Outcome != Outcome.Read) return new(opened.Outcome, null, opened.Problem);
            handle = opened.Handle;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new(Outcome.Absent, null, "absent"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(Outcome.Failed, null, e.Message); }

        using (handle)
        {
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > maxBytes) return new(Outcome.TooLarge, null, $"{length} bytes, more than {maxBytes}");
                // The file may grow while it is read: one byte past the cap tells.
                var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(length, 4096))];
                int total = 0;
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (buffer.Length > maxBytes) return new(Outcome.TooLarge, null, $"more than {maxBytes} bytes");
                        Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                    }
                    int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (n <= 0) break;
                    total += n;
                }
                if (total > maxBytes) return new(Outcome.TooLarge, null, $"more than {maxBytes} bytes");
                Array.Resize(ref buffer, total);
                return new(Outcome.Read, buffer, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(Outcome.Failed, null, e.Message); }
        }
    }

    readonly record struct Opened(Outcome Outcome, SafeFileHandle Handle, string Problem);

    /// <summary>Where there are no FIFOs in the file system: folders and devices are told by their attributes.</summary>
    static Opened OpenManaged(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return new(Outcome.NotRegular, null, "a folder");
        if (!info.Exists) return new(Outcome.Absent, null, "absent");
        if ((info.Attributes & FileAttributes.Device) != 0) return new(Outcome.NotRegular, null, "a device");
        return new(Outcome.Read, File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read), null);
    }

    /// <summary>The kind of thing at the path, for a log line: "a FIFO", "a device", "a folder", ...; null when it is a regular file or absent.</summary>
    public static string NotRegularKind(string path)
    {
        var r = ReadRegular(path, 0);
        return r.Outcome == Outcome.NotRegular ? r.Problem : null;
    }

    static int tempSequence;

    /// <summary>
    /// Writes <paramref name="bytes"/> to a fresh temporary file beside <paramref name="path"/>, flushes it to the disk
    /// and renames it over the path, so a reader sees the old file or the new one and never half of one. The
    /// temporary file is named after this process (see <see cref="RemoveStaleTemps"/>) and removed when anything fails.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "."
            + Interlocked.Increment(ref tempSequence).ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            // CreateNew: a link planted at the temporary name is never followed.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* the start-up sweep takes it */ }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files of <see cref="WriteAtomic"/> beside <paramref name="path"/> whose process is no longer
    /// running (a copy killed in the middle of a write). Returns how many went.
    /// </summary>
    public static int RemoveStaleTemps(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        string prefix = Path.GetFileName(path) + ".";
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                string middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                int dot = middle.IndexOf('.');
                string pid = dot < 0 ? middle : middle[..dot];
                if (!int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || IsRunning(id)) continue;
                try { File.Delete(file); removed++; } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    public static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId) return true;
        try { using var p = Process.GetProcessById(processId); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Whether a file could be written at <paramref name="path"/> now: not a folder or any other non-regular thing,
    /// in a folder that exists or whose own parent does (that one folder is then made), where a small file can be
    /// written and removed. Null when it can; otherwise why not.
    /// </summary>
    public static string CheckWritable(string path, bool createFolder = true)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty path";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "a folder";
        if (File.Exists(full) && NotRegularKind(full) is string kind) return kind;
        string dir = Path.GetDirectoryName(full);
        if (dir == null) return "no folder";
        if (File.Exists(dir)) return $"{dir} is a file, not a folder";
        if (!Directory.Exists(dir))
        {
            string parent = Path.GetDirectoryName(dir);
            if (parent == null || !Directory.Exists(parent)) return $"the folder {dir} does not exist, nor its parent";
            if (!createFolder) return $"the folder {dir} does not exist";
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the folder {dir} cannot be made: {e.Message}"; }
        }
        try
        {
            // Some kilobytes, so a full disk shows now rather than after the match.
            WriteAtomic(Path.Combine(dir, "." + Path.GetFileName(full) + ".probe"), new byte[8192]);
            File.Delete(Path.Combine(dir, "." + Path.GetFileName(full) + ".probe"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>The few POSIX calls .NET does not offer: an open that cannot block, and the type of what was opened.</summary>
    static class UnixFile
    {
        public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC: a FIFO opens at once, a terminal never becomes ours.
        static int Flags => OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x1000000 : 0x800 | 0x100 | 0x80000;

        // Declared with two arguments: the mode is read only with O_CREAT, so no variadic call is made.
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        // The runtime's own stat, whose layout is the same on every system (the kernel's is not).
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
        static extern int FStat(SafeFileHandle fd, out Status status);

        [StructLayout(LayoutKind.Sequential, Size = 256)]
        struct Status { public int Flags, Mode; public uint Uid, Gid; public long Size; }

        const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;
        const int NoEntry = 2, NotFolder = 20;

        public static Opened OpenForReading(string path)
        {
            int fd = Open(path, Flags);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is NoEntry or NotFolder) return new(Outcome.Absent, null, "absent");
                return new(Outcome.Failed, null, Marshal.GetPInvokeErrorMessage(errno));
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (FStat(handle, out var st) != 0)
            {
                string problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                handle.Dispose();
                return new(Outcome.Failed, null, problem);
            }
            int type = st.Mode & TypeMask;
            if (type == Regular) return new(Outcome.Read, handle, null);
            handle.Dispose();
            return new(Outcome.NotRegular, null, type switch
            {
                Fifo => "a FIFO",
                CharDevice or BlockDevice => "a device",
                Folder => "a folder",
                Socket => "a socket",
                _ => "not a regular file",
            });
        }
    }
}
