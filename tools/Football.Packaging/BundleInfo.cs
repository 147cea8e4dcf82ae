using System.Security;

namespace Football.Packaging;

/// <summary>The Info.plist that makes Football.app a launchable macOS application.</summary>
static class BundleInfo
{
    public const string Identifier = "local.football.desktop";

    public static void Write(string file, string version, string executable)
    {
        string v = SecurityElement.Escape(version), exe = SecurityElement.Escape(executable);
        File.WriteAllText(file, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>Football</string>
              <key>CFBundleDisplayName</key><string>Football</string>
              <key>CFBundleIdentifier</key><string>{Identifier}</string>
              <key>CFBundleVersion</key><string>{v}</string>
              <key>CFBundleShortVersionString</key><string>{v}</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleExecutable</key><string>{exe}</string>
              <key>CFBundleIconFile</key><string>football.icns</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.sports-games</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """);
    }
}
