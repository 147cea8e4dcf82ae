using System.Diagnostics;
using Football.Platform;

namespace Football.Desktop;

/// <summary>
/// Opens the links the game asks for in the default browser: only absolute http(s) addresses, handed to the
/// desktop's opener as one argument, never through a shell.
/// </summary>
public sealed class Browser
{
    int opened;

    /// <summary>Opens the links the engine asked for since the last call.</summary>
    public void OpenNew(Engine engine)
    {
        var urls = engine.OpenedUrls;
        for (; opened < urls.Count; opened++) Open(urls[opened]);
    }

    public static ProcessStartInfo StartInfo(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return null;
        string opener = OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        psi.ArgumentList.Add(u.AbsoluteUri);
        return psi;
    }

    static void Open(string url)
    {
        var psi = StartInfo(url);
        if (psi == null) { Log.Warn($"not a web link, not opened: {url}"); return; }
        try { using var p = Process.Start(psi); }
        catch (Exception e) { Log.Warn($"could not open {url}: {e.Message}"); }
    }
}
