using System.Reflection;
using System.Text.RegularExpressions;

namespace Football.Tests;

/// <summary>The layers hold because the compiler holds them: what each project references, and which game folders use which.</summary>
public class LayerTests
{
    static string[] References(Type inAssembly) => inAssembly.Assembly.GetReferencedAssemblies()
        .Select(a => a.Name).Where(n => !n.StartsWith("System", StringComparison.Ordinal) && n != "netstandard" && n != "mscorlib")
        .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_engine_layer_references_only_the_physics_library_and_the_room_protocol_only_the_network_library()
    {
        Assert.Equal(new[] { "Jitter2" }, References(typeof(Engine)));
        Assert.Equal(new[] { "LiteNetLib" }, References(typeof(RoomService)));
        // The game sits on both and draws nothing itself.
        Assert.DoesNotContain("Raylib-cs", References(typeof(CoreGame)));
        Assert.Contains("Football.Platform", References(typeof(CoreGame)));
        Assert.Contains("Football.Net", References(typeof(CoreGame)));
    }

    static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Football.slnx"))) return Path.Combine(d.FullName, "src", "Football");
        return null;
    }

    /// <summary>Folder to the folders its files name in a using; the game keeps only the engine layer global.</summary>
    static Dictionary<string, HashSet<string>> FolderUses(string root)
    {
        var uses = new Dictionary<string, HashSet<string>>();
        foreach (var dir in Directory.GetDirectories(root))
        {
            string folder = Path.GetFileName(dir);
            if (folder is "bin" or "obj") continue;
            var set = uses[folder] = new HashSet<string>();
            foreach (var file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
                foreach (System.Text.RegularExpressions.Match m in Regex.Matches(File.ReadAllText(file), @"^using Football\.(\w+);", RegexOptions.Multiline))
                    set.Add(m.Groups[1].Value.ToLowerInvariant());
            set.Remove(folder);
            set.Remove("platform"); set.Remove("net");
        }
        return uses;
    }

    [Fact]
    public void Game_folders_use_each_other_in_one_direction_except_the_actors_and_the_match()
    {
        var root = SourceRoot();
        Assert.True(root != null, "the sources are not beside the build");
        var uses = FolderUses(root);
        var global = File.ReadAllText(Path.Combine(root, "GlobalUsings.cs"));
        Assert.Equal(new[] { "Platform" }, Regex.Matches(global, @"global using Football\.(\w+);").Select(m => m.Groups[1].Value));

        // The actors and the match are one layer (see the README); otherwise a use back up a path is a cycle.
        uses["actors"].Remove("match");
        var cycles = new List<string>();
        foreach (var start in uses.Keys)
        {
            var seen = new HashSet<string>();
            var todo = new Stack<(string At, string Path)>();
            foreach (var n in uses[start]) todo.Push((n, start + " -> " + n));
            while (todo.Count > 0)
            {
                var (at, path) = todo.Pop();
                if (at == start) { cycles.Add(path); continue; }
                if (!seen.Add(at) || !uses.TryGetValue(at, out var next)) continue;
                foreach (var n in next) todo.Push((n, path + " -> " + n));
            }
        }
        Assert.Empty(cycles);
        // The bottom and the top of the game.
        Assert.Empty(uses["content"]);
        foreach (var (folder, used) in uses) Assert.DoesNotContain("hosting", used);
    }
}
