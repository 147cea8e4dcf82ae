using System.IO.Compression;
using System.Reflection;
using System.Text;
using Football.Match;

namespace Football.Recording;

/// <summary>A goal of a recorded match: the tape frame it went in, the side that scored and the clock then.</summary>
public readonly record struct RecordedGoal(int Frame, bool Home, string Clock);

/// <summary>A preference the match reads, as it stood at kick-off (absent keys are not kept).</summary>
public readonly record struct RecordedSetting(string Key, int? Int, string Text);

/// <summary>
/// A whole match as a small file: the seed, the game version, the teams and their sheets, the settings the match
/// reads, the people at the machine and their seats, every frame's input and a few checksums of the match's state to tell a faithful replay from one that
/// parted ways. The body is compressed; the file begins with a plain mark so foreign files are told apart at once.
/// </summary>
public sealed class MatchFile
{
    public const string Extension = ".match";
    static readonly byte[] Mark = Encoding.ASCII.GetBytes("FOOTBALL MATCH\n");
    // 2 added the line-up of a local match (and the tape's other pads); a file of 1 still plays, as one person alone.
    const byte FormatVersion = 2, FirstReadableVersion = 1;
    /// <summary>Larger files are not this game's: a whole match takes a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;
    const int MaxBodyBytes = 16 << 20;

    public string GameVersion = CurrentVersion;
    public int Seed;
    public DateTime StartedUtc;
    public string Scene;
    /// <summary>The match was drawn in a window (goal replays played in it).</summary>
    public bool Drawn;
    /// <summary>The headless runner pressed the half-time continue itself, not through input.</summary>
    public bool RunnerContinues;
    /// <summary>The match reached full time (else it was left before).</summary>
    public bool Finished;
    public string HomeTeam = "", AwayTeam = "";
    /// <summary>The two sides' team sheets as the match read them; empty: the game's own default.</summary>
    public string HomeSheetPath = "", HomeSheet = "", AwaySheetPath = "", AwaySheet = "";
    public List<RecordedSetting> Settings = new();
    /// <summary>The engine's clock at kick-off: timers and physics steps fall on the same frames in a replay.</summary>
    public ClockReading Clock;
    /// <summary>What the engine had already shown once in its run (the controls card shows at the first kick-off only).</summary>
    public List<string> SessionMarks = new();
    /// <summary>The engine's match facts at kick-off (the menus hand some over).</summary>
    public byte[] Facts = Array.Empty<byte>();
    public int Frames;
    public List<(int Frame, ulong Hash)> Checksums = new(64);
    public List<RecordedGoal> Goals = new(16);
    public int ScoreHome, ScoreAway;
    public string FinalClock = "";
    public byte[] Tape = Array.Empty<byte>();
    /// <summary>The people at the machine, each at his seat, for his side, in his colour; empty: one person alone.</summary>
    public List<LocalEntry> LineUp = new();
    /// <summary>The format a file is written in: this build's; a test writes the first to see an old file play.</summary>
    internal byte WrittenVersion = FormatVersion;

    /// <summary>This build's version: a file from another plays another game.</summary>
    public static string CurrentVersion { get; } =
        typeof(MatchFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8))
        {
            w.Write(GameVersion);
            w.Write(Seed);
            w.Write(StartedUtc.Ticks);
            w.Write(Scene ?? "");
            w.Write((byte)((Drawn ? 1 : 0) | (RunnerContinues ? 2 : 0) | (Finished ? 4 : 0)));
            w.Write(HomeTeam); w.Write(AwayTeam);
            w.Write(HomeSheetPath); w.Write(HomeSheet); w.Write(AwaySheetPath); w.Write(AwaySheet);
            w.Write7BitEncodedInt(Settings.Count);
            foreach (var s in Settings)
            {
                w.Write(s.Key);
                w.Write(s.Int.HasValue);
                if (s.Int.HasValue) w.Write(s.Int.Value); else w.Write(s.Text ?? "");
            }
            w.Write(Clock.Time); w.Write(Clock.UnscaledTime); w.Write(Clock.FrameCount); w.Write(Clock.TimeScale); w.Write(Clock.PhysicsCarry);
            w.Write7BitEncodedInt(SessionMarks.Count);
            foreach (var m in SessionMarks) w.Write(m);
            w.Write7BitEncodedInt(Facts.Length); w.Write(Facts);
            w.Write(Frames);
            w.Write7BitEncodedInt(Checksums.Count);
            foreach (var (frame, hash) in Checksums) { w.Write(frame); w.Write(hash); }
            w.Write7BitEncodedInt(Goals.Count);
            foreach (var g in Goals) { w.Write(g.Frame); w.Write(g.Home); w.Write(g.Clock ?? ""); }
            w.Write(ScoreHome); w.Write(ScoreAway); w.Write(FinalClock ?? "");
            w.Write(Tape.Length);
            w.Write(Tape);
            if (WrittenVersion >= 2)
            {
                w.Write7BitEncodedInt(LineUp.Count);
                foreach (var e in LineUp)
                {
                    w.Write((byte)e.Seat.Device); w.Write((sbyte)e.Seat.Pad); w.Write((byte)e.Side); w.Write((sbyte)e.Colour);
                }
            }
        }
        var file = new byte[Mark.Length + 1 + body.Length];
        Mark.CopyTo(file, 0);
        file[Mark.Length] = WrittenVersion;
        body.ToArray().CopyTo(file, Mark.Length + 1);
        return file;
    }

    /// <summary>Reads a file; a foreign, damaged or other-version file throws <see cref="MatchFileException"/>
    /// with a line to show (another version's file is read as far as its version).</summary>
    public static MatchFile FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new MatchFileException(MatchFileProblem.Foreign, "is too large to be a match file");
        if (bytes.Length <= Mark.Length || !bytes[..Mark.Length].SequenceEqual(Mark))
            throw new MatchFileException(MatchFileProblem.Foreign, "is not a match file");
        byte version = bytes[Mark.Length];
        if (version < FirstReadableVersion || version > FormatVersion)
            throw new MatchFileException(MatchFileProblem.OtherVersion, "was saved by another version of the game");
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(bytes[(Mark.Length + 1)..].ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(new CappedStream(brotli, MaxBodyBytes), Encoding.UTF8);
            var f = new MatchFile { GameVersion = r.ReadString() };
            if (f.GameVersion != CurrentVersion)
                throw new MatchFileException(MatchFileProblem.OtherVersion, $"was saved by another version of the game ({f.GameVersion})");
            f.Seed = r.ReadInt32();
            f.StartedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
            f.Scene = r.ReadString();
            byte flags = r.ReadByte();
            f.Drawn = (flags & 1) != 0; f.RunnerContinues = (flags & 2) != 0; f.Finished = (flags & 4) != 0;
            f.HomeTeam = r.ReadString(); f.AwayTeam = r.ReadString();
            f.HomeSheetPath = r.ReadString(); f.HomeSheet = r.ReadString(); f.AwaySheetPath = r.ReadString(); f.AwaySheet = r.ReadString();
            int settings = Count(r, 64);
            for (int i = 0; i < settings; i++)
            {
                string key = r.ReadString();
                f.Settings.Add(r.ReadBoolean() ? new RecordedSetting(key, r.ReadInt32(), null) : new RecordedSetting(key, null, r.ReadString()));
            }
            f.Clock = new ClockReading(r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadDouble());
            int marks = Count(r, 256);
            for (int i = 0; i < marks; i++) f.SessionMarks.Add(r.ReadString());
            f.Facts = r.ReadBytes(Count(r, 4096));
            f.Frames = r.ReadInt32();
            int sums = Count(r, 1 << 16);
            for (int i = 0; i < sums; i++) f.Checksums.Add((r.ReadInt32(), r.ReadUInt64()));
            int goals = Count(r, 1 << 12);
            for (int i = 0; i < goals; i++) f.Goals.Add(new RecordedGoal(r.ReadInt32(), r.ReadBoolean(), r.ReadString()));
            f.ScoreHome = r.ReadInt32(); f.ScoreAway = r.ReadInt32(); f.FinalClock = r.ReadString();
            int tape = r.ReadInt32();
            if (tape < 0 || tape > MaxBodyBytes || f.Frames < 0) throw new InvalidDataException("bad lengths");
            f.Tape = r.ReadBytes(tape);
            if (f.Tape.Length != tape) throw new EndOfStreamException();
            if (version >= 2)
            {
                int people = Count(r, LocalPlay.MaxPeople);
                for (int i = 0; i < people; i++) f.LineUp.Add(ReadEntry(r));
            }
            return f;
        }
        catch (MatchFileException) { throw; }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            throw new MatchFileException(MatchFileProblem.Damaged, "is damaged");
        }
    }

    /// <summary>One person of the line-up: a half of the keyboard or one of the pads, a side, a colour of the game's.</summary>
    static LocalEntry ReadEntry(BinaryReader r)
    {
        var device = (InputDevice)r.ReadByte();
        int pad = r.ReadSByte();
        var side = (PlaySide)r.ReadByte();
        int colour = r.ReadSByte();
        InputSeat seat = device switch
        {
            InputDevice.KeyboardLeft => InputSeat.KeyboardLeft,
            InputDevice.KeyboardRight => InputSeat.KeyboardRight,
            InputDevice.Pad when pad >= 0 && pad < Platform.InputState.MaxPads => InputSeat.PadNumber(pad),
            _ => throw new InvalidDataException("bad seat"),
        };
        if (side is not (PlaySide.Home or PlaySide.Away) || colour < -1 || colour >= LocalPlay.Colours.Length) throw new InvalidDataException("bad person");
        return new LocalEntry(seat, side, colour);
    }

    static int Count(BinaryReader r, int max)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException("bad count");
        return n;
    }

    public static MatchFile Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new MatchFileException(MatchFileProblem.Missing, "does not exist");
        if (info.Length > MaxFileBytes) throw new MatchFileException(MatchFileProblem.Foreign, "is too large to be a match file");
        try { return FromBytes(File.ReadAllBytes(path)); }
        catch (UnauthorizedAccessException) { throw new MatchFileException(MatchFileProblem.Missing, "cannot be read"); }
        catch (IOException) { throw new MatchFileException(MatchFileProblem.Missing, "cannot be read"); }
    }

    /// <summary>The setting's text, or null when the match had it unset.</summary>
    public RecordedSetting? Setting(string key)
    {
        foreach (var s in Settings) if (s.Key == key) return s;
        return null;
    }

    /// <summary>Reads no further than a limit, so a small file cannot unpack into a huge one.</summary>
    sealed class CappedStream(Stream inner, long cap) : Stream
    {
        long read;
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, (int)Math.Min(count, cap - read + 1));
            read += n;
            if (read > cap) throw new InvalidDataException("the body unpacks beyond any match");
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

public enum MatchFileProblem { Missing, Foreign, Damaged, OtherVersion, Diverged }

/// <summary>A match file that cannot be played here; the message reads after the file's name.</summary>
public sealed class MatchFileException(MatchFileProblem problem, string message) : Exception(message)
{
    public readonly MatchFileProblem Problem = problem;
}
