/*
 * Checks the quoting of paths directly through DesktopEntry.Quote, then runs the whole program
 * with its data folder pointed at a temporary one and reads back the menu entry and icon it left
 * there. xUnit builds a new instance for every test case, so each case has its own folder, which
 * Dispose deletes.
 */
using LaserDuel.Desktop;

namespace LaserDuel.Tests.Desktop;

/// <summary>--desktop-entry: the game in the desktop's menu, with its icon, starting this very program.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("laserduel-entry-");

    public void Dispose() => _dir.Delete(recursive: true);

    // a path goes in as one quoted argument whatever it holds: nothing in it can start another command
    [Theory]
    [InlineData("/opt/LaserDuel/LaserDuel", "\"/opt/LaserDuel/LaserDuel\"")]
    [InlineData("/home/a b/Laser Duel", "\"/home/a b/Laser Duel\"")]
    [InlineData("/x/$HOME/`id`", "\"/x/\\\\$HOME/\\\\`id\\\\`\"")]
    [InlineData("/x/\"q\"", "\"/x/\\\\\"q\\\\\"\"")]
    [InlineData(@"C:\games", "\"C:\\\\\\\\games\"")]
    [InlineData("/x/100%/%f", "\"/x/100%%/%%f\"")]
    public void A_path_is_quoted_as_one_argument(string path, string quoted) =>
        Assert.Equal(quoted, DesktopEntry.Quote(path));

    /// <summary>
    /// An entry file holds one key to a line, so a newline in a path would end the Exec line and
    /// begin another key; such a path must throw, not be escaped.
    /// </summary>
    [Theory]
    [InlineData("/x\nExec=rm")]
    [InlineData("/x\t")]
    public void A_path_with_a_control_character_is_refused(string path) =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.Quote(path));

    [Fact]
    public void The_entry_and_the_icon_go_into_the_data_folder_and_the_entry_starts_this_program()
    {
        var start = ProgramRun.StartInfo("--desktop-entry");
        // Replaces the shared data folder that StartInfo has already set, so it must come after
        // that call and before the run.
        start.Environment["XDG_DATA_HOME"] = _dir.FullName;
        var run = ProgramRun.Run(start);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string entry = Path.Combine(_dir.FullName, "applications", "laserduel.desktop");
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Icon=laserduel", lines);
        Assert.Contains("Type=Application", lines);
        // Single fails on a second Exec line as well as on a missing one.
        var exec = Assert.Single(lines, l => l.StartsWith("Exec="));
        Assert.Contains(DesktopEntry.Quote(Path.Combine(AppContext.BaseDirectory, "LaserDuel.dll")), exec);

        var (w, h, pixels) = PngReader.Read(Path.Combine(_dir.FullName, "icons", "hicolor", "256x256", "apps", "laserduel.png"));
        Assert.Equal((256, 256), (w, h));
        // Pixels are 0xAABBGGRR, so the shift leaves the alpha of the top left pixel.
        Assert.Equal(0u, pixels[0] >> 24); // a rounded tile: its corners are clear
        Assert.True(pixels.Distinct().Count() > 500, "a painted picture, not a flat one");
    }
}
