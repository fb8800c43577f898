/*
 * Builds the property list of the macOS bundle as one XML string, filling a fixed template with
 * the constants here and the caller's version; nothing is written to disk.
 */
using System.Security;

namespace Grove.Desktop.Kit;

/// <summary>The macOS bundle's Contents/Info.plist: what the Finder and the Dock read of Grove.app.</summary>
internal static class InfoPlist
{
    /// <summary>
    /// macOS knows an application by this identifier, so changing it makes the system treat the
    /// game as a different one.
    /// </summary>
    public const string Identifier = "game.grove.desktop";

    /// <summary>The name of the icon file in Contents/Resources, without its .icns.</summary>
    public const string IconName = "Grove";

    /// <summary>
    /// One version fills both version keys, so they cannot differ; null or blank throws.
    /// </summary>
    public static string Text(string version)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(version);
        // Escaped because it lands inside XML: " 1.0&2 " becomes "1.0&amp;2".
        var v = SecurityElement.Escape(version.Trim());
        // The closing quotes' indentation is stripped from each line, so the XML declaration comes
        // first, as XML requires; line ends become "\n" whatever the source file uses.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleDevelopmentRegion</key>
              <string>en</string>
              <key>CFBundleDisplayName</key>
              <string>Grove</string>
              <key>CFBundleExecutable</key>
              <string>grove</string>
              <key>CFBundleIconFile</key>
              <string>{IconName}</string>
              <key>CFBundleIdentifier</key>
              <string>{Identifier}</string>
              <key>CFBundleInfoDictionaryVersion</key>
              <string>6.0</string>
              <key>CFBundleName</key>
              <string>Grove</string>
              <key>CFBundlePackageType</key>
              <string>APPL</string>
              <key>CFBundleShortVersionString</key>
              <string>{v}</string>
              <key>CFBundleVersion</key>
              <string>{v}</string>
              <key>LSApplicationCategoryType</key>
              <string>public.app-category.casual-games</string>
              <key>NSHighResolutionCapable</key>
              <true/>
            </dict>
            </plist>

            """.ReplaceLineEndings("\n");
    }
}
