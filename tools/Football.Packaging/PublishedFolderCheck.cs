using System.Buffers.Binary;
using System.Xml.Linq;

namespace Football.Packaging;

/// <summary>
/// Checks a published folder by reading its files, for the systems this machine cannot run: the launcher, the
/// native graphics library built for the folder's processor, the icon and the licences where each system looks.
/// </summary>
static class PublishedFolderCheck
{
    /// <summary>The problems found; none when the folder is sound.</summary>
    public static List<string> Run(string rid, string folder)
    {
        var problems = new List<string>();
        switch (rid)
        {
            case "linux-x64":
                Binary(problems, Path.Combine(folder, "Football"), BinaryKind.Elf, 62, executable: true);
                Binary(problems, Path.Combine(folder, "libraylib.so"), BinaryKind.Elf, 62, executable: false);
                Present(problems, folder, "Football.desktop", "football.png", "install-launcher.sh");
                Licences(problems, Path.Combine(folder, "licences"));
                break;
            case "win-x64":
                Binary(problems, Path.Combine(folder, "Football.exe"), BinaryKind.Pe, 0x8664, executable: false);
                WindowsProgram(problems, Path.Combine(folder, "Football.exe"));
                Present(problems, folder, "football.png");
                Binary(problems, Path.Combine(folder, "raylib.dll"), BinaryKind.Pe, 0x8664, executable: false);
                Licences(problems, Path.Combine(folder, "licences"));
                break;
            case "osx-x64":
            case "osx-arm64":
                Bundle(problems, Path.Combine(folder, "Football.app"), rid == "osx-arm64");
                break;
            default:
                problems.Add($"no check for {rid}");
                break;
        }
        return problems;
    }

    enum BinaryKind { Elf, Pe, MachO }

    /// <summary>Football.app/Contents: Info.plist naming the program in MacOS/ and the icon in Resources/.</summary>
    static void Bundle(List<string> problems, string app, bool arm)
    {
        int cpu = arm ? 0x0100000C : 0x01000007;
        string contents = Path.Combine(app, "Contents"), macos = Path.Combine(contents, "MacOS"), resources = Path.Combine(contents, "Resources");
        var info = Path.Combine(contents, "Info.plist");
        Dictionary<string, string> keys;
        try { keys = PlistStrings(info); }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or InvalidDataException) { problems.Add($"{info}: {e.Message}"); return; }
        string Key(string name)
        {
            if (keys.TryGetValue(name, out var v) && v.Length > 0) return v;
            problems.Add($"{info}: no {name}");
            return null;
        }
        if (Key("CFBundlePackageType") is { } type && type != "APPL") problems.Add($"{info}: package type {type}, not APPL");
        Key("CFBundleIdentifier");
        if (Key("CFBundleExecutable") is { } exe) Binary(problems, Path.Combine(macos, exe), BinaryKind.MachO, cpu, executable: true);
        if (Key("CFBundleIconFile") is { } icon) IconSet(problems, Path.Combine(resources, icon));
        Binary(problems, Path.Combine(macos, "libraylib.dylib"), BinaryKind.MachO, cpu, executable: false);
        // Apple silicon runs no code without a signature (an ad-hoc one is enough).
        if (arm && Directory.Exists(macos))
            foreach (var file in Directory.GetFiles(macos))
                if (MachOCpu(file) != null && !MachOSigned(file)) problems.Add($"{file}: no code signature");
        Licences(problems, Path.Combine(resources, "licences"));
    }

    /// <summary>An ICNS whose entries fill it exactly, each a PNG image.</summary>
    static void IconSet(List<string> problems, string file)
    {
        if (!File.Exists(file)) { problems.Add($"{file}: missing"); return; }
        var b = File.ReadAllBytes(file);
        if (b.Length < 8 || b[0] != 'i' || b[1] != 'c' || b[2] != 'n' || b[3] != 's' || BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4)) != b.Length)
        { problems.Add($"{file}: not an icon set"); return; }
        int at = 8, images = 0;
        while (at + 8 <= b.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at + 4));
            if (length < 16 || at + length > b.Length || b[at + 8] != 0x89 || b[at + 9] != 'P') { problems.Add($"{file}: a broken image at byte {at}"); return; }
            at += length; images++;
        }
        if (at != b.Length || images == 0) problems.Add($"{file}: its images do not fill it");
    }

    static void Licences(List<string> problems, string folder) => Present(problems, folder, "Football.txt", "Raylib-cs.txt", "Jitter2.txt", "LiteNetLib.txt");

    static void Present(List<string> problems, string folder, params string[] names)
    {
        foreach (var name in names)
            if (!File.Exists(Path.Combine(folder, name)) || new FileInfo(Path.Combine(folder, name)).Length == 0) problems.Add($"{Path.Combine(folder, name)}: missing or empty");
    }

    static void Binary(List<string> problems, string file, BinaryKind kind, int machine, bool executable)
    {
        if (!File.Exists(file)) { problems.Add($"{file}: missing"); return; }
        int? found = kind switch { BinaryKind.Elf => ElfMachine(file), BinaryKind.Pe => PeMachine(file), _ => MachOCpu(file) };
        if (found != machine) problems.Add($"{file}: not a {kind} file for machine 0x{machine:x} (found {(found is int f ? "0x" + f.ToString("x") : "another format")})");
        if (executable && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & UnixFileMode.UserExecute) == 0) problems.Add($"{file}: not executable");
    }

    const int GuiSubsystem = 2, IconGroupResource = 14;

    /// <summary>A windowed program (no console opens beside the game) that carries the game's icon.</summary>
    static void WindowsProgram(List<string> problems, string file)
    {
        if (PeMachine(file) == null) return;
        var b = File.ReadAllBytes(file);
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optional = pe + 24, optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        if (BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(optional + 68)) != GuiSubsystem) problems.Add($"{file}: a console program, not a windowed one");
        // The resource table's address is the third data directory of a 64-bit optional header.
        uint resources = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(optional + 112 + 2 * 8));
        int root = -1;
        for (int i = 0; i < sections; i++)
        {
            int at = optional + optionalSize + i * 40;
            uint address = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 12)), size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 16));
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 20));
            if (resources >= address && resources < address + size) root = (int)(raw + resources - address);
        }
        bool icon = false;
        if (root >= 0 && root + 16 <= b.Length)
        {
            int named = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(root + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(root + 14));
            for (int i = named; i < named + ids && root + 16 + i * 8 + 8 <= b.Length; i++)
                if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(root + 16 + i * 8)) == IconGroupResource) icon = true;
        }
        if (!icon) problems.Add($"{file}: carries no icon");
    }

    static byte[] Head(string file, int length)
    {
        using var s = File.OpenRead(file);
        var b = new byte[Math.Min(length, s.Length)];
        s.ReadExactly(b);
        return b;
    }

    static int? ElfMachine(string file)
    {
        var h = Head(file, 64);
        if (h.Length < 20 || h[0] != 0x7F || h[1] != 'E' || h[2] != 'L' || h[3] != 'F') return null;
        return BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(18));
    }

    static int? PeMachine(string file)
    {
        var h = Head(file, 4096);
        if (h.Length < 64 || h[0] != 'M' || h[1] != 'Z') return null;
        int pe = BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(0x3C));
        if (pe < 0 || pe + 6 > h.Length || h[pe] != 'P' || h[pe + 1] != 'E' || h[pe + 2] != 0 || h[pe + 3] != 0) return null;
        return BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(pe + 4));
    }

    const uint MachO64Magic = 0xFEEDFACF;
    const uint CodeSignatureCommand = 0x1D;

    static int? MachOCpu(string file)
    {
        var h = Head(file, 32);
        if (h.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(h) != MachO64Magic) return null;
        return BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(4));
    }

    static bool MachOSigned(string file)
    {
        var h = Head(file, 1 << 16);
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= h.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(at)) == CodeSignatureCommand) return true;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(at + 4));
            if (size < 8) return false;
            at += (int)size;
        }
        return false;
    }

    /// <summary>The string values of a plist's top dictionary, by key.</summary>
    static Dictionary<string, string> PlistStrings(string file)
    {
        var dict = XDocument.Load(file).Root?.Element("dict") ?? throw new InvalidDataException("no dict");
        var map = new Dictionary<string, string>();
        foreach (var key in dict.Elements("key"))
            if (key.ElementsAfterSelf().FirstOrDefault() is { Name.LocalName: "string" } value) map[key.Value] = value.Value;
        return map;
    }
}
