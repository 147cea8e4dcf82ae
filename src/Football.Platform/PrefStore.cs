using System.Diagnostics;
using System.Globalization;

namespace Football.Platform;

/// <summary>
/// The persistent typed key-value store: one small JSON file (<see cref="PrefFile"/>). Reads and changes work on
/// memory; the frame only hands the changed keys to a write off the frame loop and never waits for it. Several
/// copies of the game may share the file, so a write takes the lock file (waiting only while another copy holds
/// it), reads what is on disk, applies only the keys this copy changed and renames a fresh file into place. A write
/// that fails keeps every value in memory, logs once per kind of failure and is tried again after 1 s, 2 s, 4 s ...
/// up to a minute, so a store that cannot write costs the game nothing.
/// </summary>
public sealed class PrefStore
{
    readonly Dictionary<string, PrefEntry> entries = new();
    /// <summary>Keys this copy wrote or deleted since the last write that took them.</summary>
    readonly HashSet<string> changed = new();
    readonly string path;
    readonly Action<string> warn;
    bool cleared;
    /// <summary>Set when the file is something this store must not replace (a FIFO, a device, a folder): memory only.</summary>
    readonly bool memoryOnly;

    Task<WriteResult> inFlight;
    /// <summary>The last time the frame told (see <see cref="FlushIfDirty(double)"/>); the retry wait counts on it.</summary>
    double now;
    double nextAttempt;
    int failuresInARow;
    readonly HashSet<string> failureKindsLogged = new();
    static readonly Stopwatch wallClock = Stopwatch.StartNew();

    /// <summary>Writes that reached the disk.</summary>
    public int Writes { get; private set; }
    /// <summary>Writes tried, failed ones included.</summary>
    public int WriteAttempts { get; private set; }

    /// <summary>How long a write waits for another copy to let go of the lock file.</summary>
    public TimeSpan LockWait { get; init; } = TimeSpan.FromSeconds(2);
    public const double FirstRetrySeconds = 1, LastRetrySeconds = 60;

    /// <param name="path">The file; null keeps the store in memory only.</param>
    /// <param name="warn">Where failures are told (the log's warnings by default).</param>
    public PrefStore(string path, Action<string> warn = null)
    {
        this.path = path;
        this.warn = warn ?? Log.Warn;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            SafeFile.RemoveStaleTemps(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be made shows as the first write's failure, logged there once.
        }

        var read = SafeFile.ReadRegular(path, PrefFile.MaxBytes);
        switch (read.Outcome)
        {
            case SafeFile.Outcome.Read:
                var file = PrefFile.Parse(read.Bytes);
                if (file == null) { SetAside("it is not a JSON object"); break; }
                foreach (var (k, e) in file.Entries) entries[k] = e;
                foreach (var p in file.Problems.Take(8)) this.warn($"preference {p} in {Shown} skipped; kept in the file as it is");
                if (file.Problems.Count > 8) this.warn($"{file.Problems.Count - 8} more preferences in {Shown} skipped");
                break;
            case SafeFile.Outcome.TooLarge:
                SetAside(read.Problem + ", larger than a preference file");
                break;
            case SafeFile.Outcome.NotRegular:
                memoryOnly = true;
                this.warn($"preferences at {Shown} are {read.Problem}, not a file: not read, and kept in memory only for this run");
                break;
            case SafeFile.Outcome.Failed:
                this.warn($"preferences at {Shown} could not be read ({read.Problem}); starting empty");
                break;
        }
    }

    string Shown => Log.Escape(path, 200);

    void SetAside(string why)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(path, aside, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write replaces it */ }
        warn($"preferences at {Shown} could not be read ({why}); set aside, starting empty");
    }

    /// <summary>The store in the player's config folder (see <see cref="UserFolders"/>).</summary>
    public static PrefStore ForUser()
    {
        var path = UserFolders.Current.PrefsFile;
        if (path == null) Log.Warn("no home folder: preferences are kept for this run only");
        return new PrefStore(path);
    }

    /// <summary>
    /// Whether <c>--prefs</c> may use the path: absent, or a regular file that is a preference file of this game.
    /// Null when it may; otherwise why not. Anything else it names stays as it is.
    /// </summary>
    public static string CheckUsable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty path";
        var read = SafeFile.ReadRegular(path, PrefFile.MaxBytes);
        return read.Outcome switch
        {
            SafeFile.Outcome.Absent => null,
            SafeFile.Outcome.Read => PrefFile.IsPreferenceFile(read.Bytes) ? null : "a file that is not a preference file of this game",
            SafeFile.Outcome.NotRegular => read.Problem,
            SafeFile.Outcome.TooLarge => read.Problem + ": not a preference file",
            _ => read.Problem,
        };
    }

    public bool HasKey(string key) => entries.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => entries.TryGetValue(key, out var e) && e.Kind == PrefKind.Int ? e.I : fallback;
    public float GetFloat(string key, float fallback = 0f) => entries.TryGetValue(key, out var e) && e.Kind == PrefKind.Float ? e.F : fallback;
    public string GetString(string key, string fallback = "") => entries.TryGetValue(key, out var e) && e.Kind == PrefKind.String ? e.S : fallback;

    public void SetInt(string key, int v) => Put(key, new PrefEntry(PrefKind.Int, v, 0, null));
    public void SetFloat(string key, float v) => Put(key, new PrefEntry(PrefKind.Float, 0, v, null));
    public void SetString(string key, string v) => Put(key, new PrefEntry(PrefKind.String, 0, 0, v ?? ""));
    public void DeleteKey(string key) { if (entries.Remove(key)) changed.Add(key); }
    public void DeleteAll() { entries.Clear(); changed.Clear(); cleared = true; }

    void Put(string key, PrefEntry e)
    {
        if (entries.TryGetValue(key, out var old) && old == e) return;
        entries[key] = e;
        changed.Add(key);
    }

    /// <summary>Writes now and waits for it (the end of a run, tests); a write already on its way is waited for first.</summary>
    public void Save()
    {
        if (path == null || memoryOnly) return;
        if (inFlight != null) { inFlight.Wait(); Adopt(); }
        if (changed.Count == 0 && !cleared) return;
        var job = TakeJob();
        Adopt(job, Write(job));
    }

    /// <summary>The frame's step: hands this frame's changes to a write off the frame loop, unless one is on its way or a failure is being waited out.</summary>
    public void FlushIfDirty() => FlushIfDirty(wallClock.Elapsed.TotalSeconds);

    /// <param name="now">Seconds on a clock that runs on while the game is paused (the engine's unscaled time).</param>
    public void FlushIfDirty(double now)
    {
        this.now = now;
        if (path == null || memoryOnly) return;
        if (inFlight != null)
        {
            if (!inFlight.IsCompleted) return;
            Adopt();
        }
        if ((changed.Count == 0 && !cleared) || now < nextAttempt) return;
        inFlight = Start(TakeJob());
    }

    /// <summary>Waits for a write on its way, if any (tests that count attempts frame by frame).</summary>
    internal void WaitForWrite() => inFlight?.Wait();

    // Its own method: a lambda in the frame's step would make its closure on every call, writing or not.
    Task<WriteResult> Start(Job job) => Task.Run(() => Write(job));

    sealed record Job(List<(string Key, PrefEntry? Entry)> Changes, bool Cleared);
    sealed record WriteResult(Job Job, Dictionary<string, PrefEntry> OnDisk, Exception Failure);

    Job TakeJob()
    {
        var changes = new List<(string, PrefEntry?)>(changed.Count);
        foreach (var key in changed) changes.Add((key, entries.TryGetValue(key, out var e) ? e : null));
        var job = new Job(changes, cleared);
        changed.Clear();
        cleared = false;
        WriteAttempts++;
        return job;
    }

    void Adopt()
    {
        var done = inFlight;
        inFlight = null;
        Adopt(done.Result.Job, done.Result);
    }

    /// <summary>On the frame's thread: what the write found on disk becomes this copy's view, or the failure is counted and told.</summary>
    void Adopt(Job job, WriteResult result)
    {
        if (result.Failure == null)
        {
            Writes++;
            if (failuresInARow > 0) Log.Info($"preferences written to {Shown} again");
            failuresInARow = 0;
            failureKindsLogged.Clear();
            nextAttempt = 0;
            // What another copy wrote comes in, except the keys this copy changed since the write began.
            foreach (var key in entries.Keys.ToList())
                if (!result.OnDisk.ContainsKey(key) && !changed.Contains(key)) entries.Remove(key);
            foreach (var (k, e) in result.OnDisk)
                if (!changed.Contains(k) && !cleared) entries[k] = e;
            return;
        }
        // The job's changes go back into the next write, unless newer ones took their place.
        foreach (var (key, _) in job.Changes) changed.Add(key);
        if (job.Cleared) cleared = true;
        double wait = Math.Min(LastRetrySeconds, FirstRetrySeconds * Math.Pow(2, failuresInARow));
        failuresInARow++;
        nextAttempt = now + wait;
        string kind = FailureKind(result.Failure);
        if (failureKindsLogged.Add(kind))
            warn($"preferences could not be written to {Shown}: {Log.Escape(result.Failure.Message, 200)}; kept in memory, trying again now and then");
    }

    static string FailureKind(Exception e) => e.GetType().Name + ":" + e.HResult.ToString(CultureInfo.InvariantCulture);

    /// <summary>Off the frame loop: the whole read, merge and write under the lock.</summary>
    WriteResult Write(Job job)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var held = TakeLock();
            PrefFile disk = null;
            if (!job.Cleared)
            {
                var read = SafeFile.ReadRegular(path, PrefFile.MaxBytes);
                // Whatever took the file's place since the start is not this store's to replace.
                if (read.Outcome is SafeFile.Outcome.NotRegular or SafeFile.Outcome.TooLarge) throw new IOException($"{path} is now {read.Problem}; not replaced");
                if (read.Outcome == SafeFile.Outcome.Failed) throw new IOException(read.Problem);
                if (read.Outcome == SafeFile.Outcome.Read) disk = PrefFile.Parse(read.Bytes);
            }
            // What another copy wrote since is kept; only this copy's own changes go over it.
            disk ??= new PrefFile();
            foreach (var (key, e) in job.Changes)
            {
                if (e is PrefEntry entry) disk.Put(key, entry);
                else disk.Remove(key);
            }
            SafeFile.WriteAtomic(path, disk.ToBytes());
            return new WriteResult(job, disk.Entries, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new WriteResult(job, null, e);
        }
    }

    /// <summary>
    /// Whether opening the lock failed only because another handle holds it: a sharing violation on Windows; on
    /// Unix, where .NET takes the lock with a non-blocking flock, the error number of "would block".
    /// </summary>
    static bool HeldByAnother(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);

    FileStream TakeLock()
    {
        string lockPath = path + ".lock";
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (HeldByAnother(e) && DateTime.UtcNow < until) { Thread.Sleep(5); }
        }
    }
}

/// <summary>Short names for the current engine's preference store.</summary>
public static class Prefs
{
    static PrefStore S => Engine.Current.Prefs;
    public static bool HasKey(string k) => S.HasKey(k);
    public static int GetInt(string k, int d = 0) => S.GetInt(k, d);
    public static float GetFloat(string k, float d = 0f) => S.GetFloat(k, d);
    public static string GetString(string k, string d = "") => S.GetString(k, d);
    public static void SetInt(string k, int v) => S.SetInt(k, v);
    public static void SetFloat(string k, float v) => S.SetFloat(k, v);
    public static void SetString(string k, string v) => S.SetString(k, v);
    public static void DeleteKey(string k) => S.DeleteKey(k);
    public static void Save() => S.Save();
}
