namespace Football.Packaging;

/// <summary>
/// icons DIR: the game's icon as football.png (256 px), football.ico and football.icns.
/// licences DIR GAME_LICENCE PACKAGE_FOLDER...: one text per shipped package, and the game's own.
/// plist FILE VERSION EXECUTABLE: the macOS bundle's Info.plist.
/// zip FOLDER FILE ROOT: the folder packed for handing out, unpacking as ROOT.
/// check RID FOLDER: the published folder's launcher, native library, icon and licences (exit 1 on a problem).
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        try
        {
            switch (args.FirstOrDefault())
            {
                case "icons" when args.Length == 2: IconFiles.Write(args[1]); return 0;
                case "licences" when args.Length >= 3: LicenceNotices.Write(args[1], args[2], args[3..]); return 0;
                case "plist" when args.Length == 4: BundleInfo.Write(args[1], args[2], args[3]); return 0;
                case "zip" when args.Length == 4: Archive.Zip(args[1], args[2], args[3]); return 0;
                case "check" when args.Length == 3:
                    var problems = PublishedFolderCheck.Run(args[1], args[2]);
                    foreach (var p in problems) Console.Error.WriteLine($"{args[1]}: {p}");
                    if (problems.Count == 0) Console.WriteLine($"{args[1]}: launcher, native library, icon and licences in place");
                    return problems.Count == 0 ? 0 : 1;
            }
            Console.Error.WriteLine("usage: icons DIR | licences DIR GAME_LICENCE PACKAGE_FOLDER... | plist FILE VERSION EXECUTABLE | zip FOLDER FILE ROOT | check RID FOLDER");
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"packaging: {e.Message}");
            return 1;
        }
    }
}
