using System.Text;
using System.Xml.Linq;

namespace Football.Packaging;

/// <summary>
/// The licences of what a published folder ships, one text per package: the package's own licence and notice files
/// where it carries them, else the standard text of the licence its manifest names.
/// </summary>
static class LicenceNotices
{
    /// <summary>Files a package may carry its terms in, besides the one its manifest names.</summary>
    static readonly string[] TermFiles = { "LICENSE", "LICENSE.txt", "LICENSE.TXT", "LICENSE.md", "THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.TXT" };

    public static void Write(string folder, string gameLicence, IEnumerable<string> packageFolders)
    {
        Directory.CreateDirectory(folder);
        File.Copy(gameLicence, Path.Combine(folder, "Football.txt"), true);
        foreach (var package in packageFolders.Select(p => p.TrimEnd('/', '\\')).Distinct())
        {
            var (id, text) = Notice(package);
            File.WriteAllText(Path.Combine(folder, id + ".txt"), text);
        }
    }

    public static (string Id, string Text) Notice(string packageFolder)
    {
        var nuspec = Directory.GetFiles(packageFolder, "*.nuspec").SingleOrDefault()
            ?? throw new InvalidDataException($"{packageFolder} holds no package manifest");
        var meta = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata")
            ?? throw new InvalidDataException($"{nuspec} has no metadata");
        string Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var licence = meta.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string id = Field("id") ?? throw new InvalidDataException($"{nuspec} has no id");

        var text = new StringBuilder();
        text.AppendLine($"{id} {Field("version")}");
        if (Field("projectUrl") is { } url) text.AppendLine(url);
        if (Field("copyright") is { } copyright) text.AppendLine(copyright);
        if (licence?.Attribute("type")?.Value == "expression") text.AppendLine($"Licence: {licence.Value.Trim()}");
        text.AppendLine();

        var files = TermFiles.Select(f => Path.Combine(packageFolder, f)).ToList();
        if (licence?.Attribute("type")?.Value == "file") files.Insert(0, Path.Combine(packageFolder, licence.Value.Trim()));
        // One of each, whatever its case on this file system.
        var found = files.Where(File.Exists).Select(Path.GetFullPath).DistinctBy(f => f.ToUpperInvariant()).ToList();
        foreach (var file in found)
        {
            text.AppendLine($"----- {Path.GetFileName(file)} -----");
            text.AppendLine(File.ReadAllText(file).TrimEnd());
            text.AppendLine();
        }
        if (found.Count == 0)
        {
            string expression = licence?.Attribute("type")?.Value == "expression" ? licence.Value.Trim() : null;
            text.AppendLine(StandardText(expression) ?? throw new InvalidDataException($"{id}: no licence text and no known licence named"));
        }
        return (id, text.ToString());
    }

    static string StandardText(string expression) => expression switch
    {
        "MIT" => Mit,
        "Zlib" => Zlib,
        _ => null,
    };

    const string Mit = """
        Permission is hereby granted, free of charge, to any person obtaining a copy of this software and associated
        documentation files (the "Software"), to deal in the Software without restriction, including without
        limitation the rights to use, copy, modify, merge, publish, distribute, sublicense, and/or sell copies of the
        Software, and to permit persons to whom the Software is furnished to do so, subject to the following
        conditions:

        The above copyright notice and this permission notice shall be included in all copies or substantial portions
        of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED
        TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL
        THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN AN ACTION OF
        CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER
        DEALINGS IN THE SOFTWARE.
        """;

    const string Zlib = """
        This software is provided 'as-is', without any express or implied warranty. In no event will the authors be
        held liable for any damages arising from the use of this software.

        Permission is granted to anyone to use this software for any purpose, including commercial applications, and
        to alter it and redistribute it freely, subject to the following restrictions:

        1. The origin of this software must not be misrepresented; you must not claim that you wrote the original
           software. If you use this software in a product, an acknowledgment in the product documentation would be
           appreciated but is not required.
        2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the
           original software.
        3. This notice may not be removed or altered from any source distribution.
        """;
}
