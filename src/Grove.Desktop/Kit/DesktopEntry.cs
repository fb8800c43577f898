using System.Text;

namespace Grove.Desktop.Kit;

/// <summary>The Linux desktop entry (grove.desktop) that puts the game in the desktop's menu with its icon.</summary>
internal static class DesktopEntry
{
    /// <summary>The name of the entry's file and of its icon in the icon theme.</summary>
    public const string Name = "grove";

    /// <summary>Characters that make the desktop's launcher read an Exec argument other than as plain text.</summary>
    private const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>The entry's text; <paramref name="command"/> is the program and its arguments, each quoted as needed.</summary>
    public static string Text(IReadOnlyList<string> command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (command.Count == 0)
        {
            throw new ArgumentException("The entry needs a program to start.", nameof(command));
        }

        return new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Version=1.4\n")
            .Append("Name=Grove\n")
            .Append("GenericName=Casual game\n")
            .Append("Comment=Dig, plant, water and harvest a strip of ground\n")
            .Append("Exec=").Append(string.Join(' ', command.Select(Argument))).Append('\n')
            .Append("Icon=").Append(Name).Append('\n')
            .Append("Terminal=false\n")
            .Append("Categories=Game;\n")
            .Append("Keywords=trees;garden;dig;plant;\n")
            .Append("StartupNotify=true\n")
            .ToString();
    }

    /// <summary>
    /// One Exec argument: quoted when it holds a reserved character, with '"', '`', '$' and '\' escaped inside
    /// the quotes, '%' doubled (a lone one would be a field code), and every '\' escaped once more because
    /// the value is itself an escaped string. A path with a control character cannot be written and is refused.
    /// </summary>
    public static string Argument(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || text.Any(char.IsControl))
        {
            throw new ArgumentException($"\"{text.ReplaceLineEndings(" ")}\" cannot be an argument of a desktop entry.", nameof(text));
        }

        var plain = text.Replace("%", "%%", StringComparison.Ordinal);
        if (plain.IndexOfAny(Reserved.ToCharArray()) < 0 && plain[0] != '=')
        {
            return plain;
        }

        var quoted = new StringBuilder("\"");
        foreach (var ch in plain)
        {
            if (ch is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(ch);
        }

        return quoted.Append('"').ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }
}
