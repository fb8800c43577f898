using System.Diagnostics;
using Grove.Desktop.Kit;
using Grove.Game.Levels.Art;

// dotnet run --project tools/GroveKit -c Release -- COMMAND ...
//   icons DIR                      grove-16.png ... grove-256.png, grove.ico and Grove.icns (up to 1024 px)
//   desktop-entry FILE             the desktop entry of a Linux publish (it starts "grove" from the PATH)
//   info-plist FILE PUBLISH_DIR    the macOS bundle's Info.plist, with the version of the publish's grove.dll
const string Usage = "usage: GroveKit icons DIR | desktop-entry FILE | info-plist FILE PUBLISH_DIR";
switch (args)
{
    case ["icons", var folder]:
        Directory.CreateDirectory(folder);
        foreach (var size in IconArt.WindowSizes)
        {
            Write(Path.Combine(folder, $"grove-{size}.png"), IconFiles.Png(IconArt.Draw(size)));
        }

        Write(Path.Combine(folder, "grove.ico"), IconFiles.Ico([.. IconArt.WindowSizes.Select(IconArt.Draw)]));
        Write(Path.Combine(folder, InfoPlist.IconName + ".icns"), IconFiles.Icns(IconArt.Draw));
        return 0;
    case ["desktop-entry", var file]:
        Write(file, System.Text.Encoding.UTF8.GetBytes(DesktopEntry.Text(["grove"])));
        return 0;
    case ["info-plist", var file, var publish]:
        var dll = Path.Combine(publish, "grove.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"GroveKit: {publish} holds no grove.dll; is it a publish of the game?");
            return 2;
        }

        var version = FileVersionInfo.GetVersionInfo(dll).ProductVersion;
        if (string.IsNullOrWhiteSpace(version))
        {
            Console.Error.WriteLine($"GroveKit: {dll} names no version.");
            return 2;
        }

        Write(file, System.Text.Encoding.UTF8.GetBytes(InfoPlist.Text(version)));
        return 0;
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}

static void Write(string path, byte[] bytes)
{
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"wrote {path}");
}
