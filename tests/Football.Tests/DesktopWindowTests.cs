/*
 * Runs the desktop program as a child process under xvfb-run and judges the picture it saves.
 * XvfbRun and DesktopDll are worked out once, and the two attributes skip their tests when either
 * is null; Smoke relies on both being set. A test calls Smoke with a path in a temporary folder,
 * checks the exit code, then decodes the file with Png and samples its pixels. The folder is
 * deleted whether or not the test passes.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Football.Tests;

/// <summary>Runs only where xvfb-run can give the desktop program a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null and shows the text as the reason. The missing
    /// display tool is named first when both are missing.
    /// </summary>
    public WindowFactAttribute()
    {
        if (DesktopWindowTests.XvfbRun == null) Skip = "xvfb-run is not installed";
        else if (DesktopWindowTests.DesktopDll == null) Skip = "the desktop program is not built";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The same two checks as WindowFact, repeated because a test with InlineData needs an
    /// attribute derived from TheoryAttribute.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (DesktopWindowTests.XvfbRun == null) Skip = "xvfb-run is not installed";
        else if (DesktopWindowTests.DesktopDll == null) Skip = "the desktop program is not built";
    }
}

/// <summary>The desktop program as a process in a virtual display: smoke mode, screenshot, orientation.</summary>
public class DesktopWindowTests
{
    /// <summary>
    /// Null when the tool is not on the PATH.
    /// </summary>
    public static readonly string XvfbRun = Find("xvfb-run");
    /// <summary>
    /// The "is var p" part names the path inside the expression so it can be both tested and
    /// returned. The program is looked for beside the test assembly, and null means it is not
    /// there.
    /// </summary>
    public static readonly string DesktopDll = Path.Combine(AppContext.BaseDirectory, "Football.Desktop.dll") is var p && File.Exists(p) ? p : null;

    /// <summary>
    /// Takes the first match in PATH order. An unset PATH counts as empty, and empty entries are
    /// passed over.
    /// </summary>
    static string Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    /// <summary>
    /// Returns the exit code with both output streams, so that a failing assertion can show what
    /// the program said. Exit code -1 stands for a timeout.
    /// </summary>
    internal static (int Exit, string Output) Smoke(string scene, string png, int frames = 20, params string[] extra)
    {
        var psi = new ProcessStartInfo(XvfbRun)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // "-a" lets xvfb-run pick a free display number, so runs side by side do not clash. The
        // text after "-s" is a single argument for the X server, and its 1280x720 screen matches
        // the size the picture test expects.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", DesktopDll, "--smoke", frames.ToString(), "--screenshot", png, "--scene", scene, "--mute" })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        // Standard error is read in the background while standard output is read to its end. Read
        // one after the other, a full pipe on the unread stream could block the child for good.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, output + " (timed out)"); }
        return (p.ExitCode, output + err.Result);
    }

    [WindowTheory]
    [InlineData("LookTest")]
    [InlineData("Football_Match")]
    public void SmokeModeSavesAFullSizePictureOfTheScene(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("football-smoke-").FullName;
        try
        {
            // The "shots" folder does not exist yet, so the program has to create it.
            var png = Path.Combine(dir, "shots", "look.png");
            var (exit, output) = Smoke(scene, png);
            Assert.True(exit == 0, output);
            Assert.True(File.Exists(png), output);
            var img = Png.Read(png);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            // One pixel in every 8 by 8 block is enough: 160 x 90 = 14400 samples for a full
            // picture. A screen of one flat colour would give a count of 1.
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8) colours.Add(img.Rgb(x, y));
            // A lit stadium, not a cleared screen: many colours.
            Assert.True(colours.Count > 50, $"{colours.Count} colours");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Catches a mirrored picture. The mean x of the red pixels must lie right of the middle (640
    /// for a width of 1280) and that of the blue ones left of it.
    /// </summary>
    [WindowFact]
    public void AMarkerAtPlusXShowsOnTheRightOfACameraLookingAlongPlusZ()
    {
        var dir = Directory.CreateTempSubdirectory("football-axes-").FullName;
        try
        {
            var png = Path.Combine(dir, "axes.png");
            var (exit, output) = Smoke("LookTest_Axes", png, 3);
            Assert.True(exit == 0, output);
            var img = Png.Read(png);
            double redX = 0, blueX = 0; int reds = 0, blues = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    int c = img.Rgb(x, y), r = c >> 16 & 255, g = c >> 8 & 255, b = c & 255;
                    // One channel must be strong and the others weak, so greys and pale colours
                    // count for neither: (120, 20, 20) is red, (120, 120, 120) is nothing.
                    if (r > 80 && g < 50 && b < 50) { redX += x; reds++; }
                    if (b > 80 && r < 50 && g < 60) { blueX += x; blues++; }
                }
            // Checked before the means, which divide by these counts.
            Assert.True(reds > 100 && blues > 100, $"{reds} red, {blues} blue pixels");
            Assert.True(redX / reds > img.Width / 2.0, "the +x marker is not on the right");
            Assert.True(blueX / blues < img.Width / 2.0, "the -x marker is not on the left");
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>Just enough PNG reading for the screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
sealed class Png
{
    /// <summary>
    /// Channels is 3 or 4, and also the bytes per pixel, as each channel takes one byte.
    /// </summary>
    public int Width, Height, Channels;
    /// <summary>
    /// Unfiltered rows from the top down with no padding: Width * Height * Channels bytes.
    /// </summary>
    public byte[] Pixels;
    /// <summary>
    /// Packs the colour as 0xRRGGBB and leaves alpha out. With a width of 1280 and 3 channels,
    /// pixel (2, 1) starts at byte (1280 + 2) * 3 = 3846.
    /// </summary>
    public int Rgb(int x, int y) { int i = (y * Width + x) * Channels; return Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]; }

    /// <summary>
    /// Walks the chunks, gathers the compressed data, inflates it and undoes the row filters.
    /// Checksums are skipped, and an unsupported format or filter throws InvalidDataException.
    /// </summary>
    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var png = new Png();
        var idat = new MemoryStream();
        // The first chunk follows the 8-byte signature.
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            // PNG stores its numbers with the high byte first.
            int len = data[pos] << 24 | data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                png.Width = data[body] << 24 | data[body + 1] << 16 | data[body + 2] << 8 | data[body + 3];
                png.Height = data[body + 4] << 24 | data[body + 5] << 16 | data[body + 6] << 8 | data[body + 7];
                // Within IHDR, byte 8 is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method.
                if (data[body + 8] != 8 || data[body + 12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures");
                png.Channels = data[body + 9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB or RGBA pictures") };
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // Steps over the data and its 4-byte checksum. IHDR has 13 bytes of data, so the
            // second chunk starts at 16 + 13 + 4 = 33.
            pos = body + len + 4;
        }
        // The IDAT chunks together form one zlib stream, so it can be inflated only once all are
        // gathered, and from the start.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = png.Width * png.Channels, bpp = png.Channels;
        png.Pixels = new byte[stride * png.Height];
        for (int y = 0; y < png.Height; y++)
        {
            // Each row in src has its filter number in front, so rows lie stride + 1 bytes apart
            // there but stride apart in Pixels.
            int filter = src[y * (stride + 1)];
            int s = y * (stride + 1) + 1, d = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // The same channel of the pixel to the left (a), above (b) and above left (c),
                // with 0 outside the picture. They come from bytes already restored, so rows must
                // be done from the top and each from the left.
                int a = x >= bpp ? png.Pixels[d + x - bpp] : 0;
                int b = y > 0 ? png.Pixels[d - stride + x] : 0;
                int c = x >= bpp && y > 0 ? png.Pixels[d - stride + x - bpp] : 0;
                int v = src[s + x];
                v += filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("bad filter") };
                // The sum wraps at 256, as the filters are defined: 200 + 100 = 300 is stored as
                // 44.
                png.Pixels[d + x] = (byte)v;
            }
        }
        return png;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the target is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
