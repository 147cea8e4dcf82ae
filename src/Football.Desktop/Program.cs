using System.Globalization;
using Football.Hosting;
using Football.Platform;

namespace Football.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var opts = Options.Parse(args);
        if (opts.Error != null) { Console.Error.WriteLine(opts.Error); return 2; }
        if (opts.Headless) return HeadlessRun(opts);
        Console.Error.WriteLine("the window is not built yet; use --headless");
        return 0;
    }

    static int HeadlessRun(Options o)
    {
        using var host = new HeadlessHost(seed: o.Seed);
        host.Load(o.Scene ?? Football.Scenes.SceneCatalog.Empty);
        host.Step(o.Frames);
        Console.WriteLine($"headless: {o.Frames} frames of {host.Scene.Name}, {host.Engine.Exceptions.Count} exceptions");
        return host.Engine.Exceptions.Count == 0 ? 0 : 1;
    }
}

/// <summary>Command-line options of the program.</summary>
public sealed class Options
{
    public bool Headless;
    public int Frames = 100;
    public int Seed = 1;
    public string Scene;
    public string Error;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 0) o.Error = "--frames needs a count"; break;
                case "--seed": if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) o.Error = "--seed needs a number"; break;
                case "--scene": o.Scene = Next(); if (o.Scene == null) o.Error = "--scene needs a name"; break;
                default: o.Error = $"unknown option {a}"; break;
            }
        }
        return o;
    }
}
