using System.Runtime.InteropServices;

namespace Football.Desktop;

/// <summary>
/// The Windows build is a windowed program, so no console opens beside the game. Started from a command prompt with
/// its output not redirected, it has no output at all: it then writes to that prompt's console instead (--help,
/// headless reports, the log).
/// </summary>
static partial class WindowsConsole
{
    const int ParentProcess = -1;
    const int StandardOutput = -11;

    public static void UseParentsConsole()
    {
        if (!OperatingSystem.IsWindows() || GetStdHandle(StandardOutput) != IntPtr.Zero) return;
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);
}
