using System.IO.Compression;

namespace Football.Packaging;

static class Archive
{
    /// <summary>A zip of the folder whose entries sit under <paramref name="root"/>, whatever the folder is called.</summary>
    public static void Zip(string folder, string file, string root)
    {
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = root + "/" + Path.GetRelativePath(folder, path).Replace('\\', '/');
            zip.CreateEntryFromFile(path, name, CompressionLevel.Optimal);
        }
    }
}
