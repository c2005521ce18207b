using System.Text;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Art;

namespace LaserDuel.Desktop;

/// <summary>
/// Puts the game in the desktop's menu (Linux, --desktop-entry): an entry that starts this very
/// program, and the game's icon, painted now, among the user's applications and icons.
/// </summary>
public static class DesktopEntry
{
    const int IconSize = 256;

    /// <summary>Writes both files under the user's data folder; the lines that tell where.</summary>
    public static IEnumerable<string> Install()
    {
        // $XDG_DATA_HOME, or ~/.local/share: where the desktop looks for the user's own applications and icons
        var folders = UserFolders.Current;
        string icons = folders.Data("icons"), applications = folders.Data("applications");
        if (icons == null || applications == null) throw new InvalidOperationException("no home folder to put the entry in: set HOME or XDG_DATA_HOME");
        string icon = Path.Combine(icons, "hicolor", $"{IconSize}x{IconSize}", "apps", "laserduel.png");
        string entry = Path.Combine(applications, "laserduel.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(icon));
        PngWriter.Write(icon, IconSize, IconSize, IconArt.Paint(IconSize), premultiplied: true);
        Directory.CreateDirectory(Path.GetDirectoryName(entry));
        File.WriteAllText(entry, Text(Command()));
        return [$"icon written to {icon}", $"desktop entry written to {entry}"];
    }

    public static string Text(string command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=LaserDuel\n" +
        "Comment=Robot duels across a moving laser blocker\n" +
        $"Exec={command}\n" +
        "Icon=laserduel\n" +
        "Terminal=false\n" +
        "Categories=Game;ActionGame;\n";

    /// <summary>The command that starts this program: the published one itself, or the runtime with the game's library.</summary>
    static string Command()
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("this program's own path is unknown");
        if (Path.GetFileNameWithoutExtension(exe) != "dotnet") return Quote(exe);
        return Quote(exe) + " " + Quote(Path.Combine(AppContext.BaseDirectory, "LaserDuel.dll"));
    }

    /// <summary>
    /// One argument of an entry's command, quoted as the desktop entry rules want: inside double quotes
    /// a backslash before " ` $ and \, then every backslash doubled as the file's strings want, and %
    /// doubled so it is not taken for a field code. A path with a line break or another control
    /// character could not stay one argument: it is refused.
    /// </summary>
    public static string Quote(string arg)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in arg)
        {
            if (char.IsControl(c)) throw new ArgumentException("a path with a control character cannot go into a desktop entry");
            if (c is '"' or '`' or '$') sb.Append(@"\\").Append(c);
            else if (c == '\\') sb.Append(@"\\\\");
            else if (c == '%') sb.Append("%%");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
