using System.Reflection;
using System.Xml;
using System.Xml.Linq;

namespace Football.Platform;

/// <summary>Text resources by path (embedded files) and textures by path (served by the content generators).</summary>
public static class Resources
{
    static readonly Dictionary<string, Texture2D> textures = new();
    static readonly List<(string Prefix, Func<string, Texture2D> Make)> providers = new();
    static readonly Dictionary<string, string> textOverrides = new();
    static readonly object gate = new();
    static readonly List<Assembly> textAssemblies = new() { typeof(Resources).Assembly };

    /// <summary>Embedded text files are looked up in these assemblies too (the game adds its own).</summary>
    public static void AddTextAssembly(Assembly asm)
    {
        lock (gate) if (!textAssemblies.Contains(asm)) textAssemblies.Add(asm);
    }

    /// <summary>"TeamsXmls/Spain" reads the embedded file TeamsXmls/Spain.xml; null when absent.</summary>
    public static string LoadText(string path)
    {
        Assembly[] assemblies;
        lock (gate)
        {
            if (textOverrides.TryGetValue(path, out var o)) return o;
            assemblies = textAssemblies.ToArray();
        }
        foreach (var asm in assemblies)
            foreach (var name in new[] { path + ".xml", path + ".txt", path })
            {
                using var s = asm.GetManifestResourceStream(name);
                if (s == null) continue;
                using var r = new StreamReader(s);
                return r.ReadToEnd();
            }
        return null;
    }

    /// <summary>Replaces a text resource (tests use it for broken sheets); null removes the replacement.</summary>
    public static void OverrideText(string path, string text)
    {
        lock (gate) { if (text == null) textOverrides.Remove(path); else textOverrides[path] = text; }
    }

    public static void AddTextureProvider(string prefix, Func<string, Texture2D> make)
    {
        lock (gate) providers.Add((prefix, make));
    }

    /// <summary>Drops a made texture, so the next load makes it again (its source changed).</summary>
    public static void ForgetTexture(string path)
    {
        lock (gate) textures.Remove(path);
    }

    /// <summary>The texture at the path, made once and cached; null when nothing serves it.</summary>
    public static Texture2D LoadTexture(string path)
    {
        lock (gate)
        {
            if (textures.TryGetValue(path, out var t)) return t;
            foreach (var (prefix, make) in providers)
            {
                if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
                t = make(path.Substring(prefix.Length));
                if (t == null) continue;
                t.Name ??= path;
                textures[path] = t;
                return t;
            }
            return null;
        }
    }
}

/// <summary>XML documents read with System.Xml, with entity and DTD processing off.</summary>
public static class XmlText
{
    public static XDocument Parse(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = 1 << 20 };
        using var sr = new StringReader(text);
        using var xr = XmlReader.Create(sr, settings);
        return XDocument.Load(xr);
    }
}
