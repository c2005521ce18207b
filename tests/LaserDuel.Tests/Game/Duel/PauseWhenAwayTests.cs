using LaserDuel.Game.Duel;
using LaserDuel.Game.Settings;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>A single-player match waits behind its pause menu while the window is left; versus goes on.</summary>
public sealed class PauseWhenAwayTests
{
    [Theory]
    [InlineData(4, true, true)]
    [InlineData(4, false, false)]
    [InlineData(13, true, false)]
    public void LeavingTheWindowPausesOnlyASinglePlayerMatch(int scene, bool setting, bool pauses)
    {
        var host = ShellHost.Game(scene, out _, settings: new GameSettings { PauseWhenAway = setting });
        host.Frames(240, 1f / 60f);
        var menu = host.Find<PauseMenu>();
        var match = host.Current.Match;
        host.WindowActive = false;
        host.Frames(2, 1f / 60f);
        long frame = match.Frame;
        host.Frames(30, 1f / 60f);
        Assert.Equal(pauses, menu.IsPaused);
        Assert.Equal(pauses, match.Frame == frame);
        // back at the window, the match still waits for the player to resume
        host.WindowActive = true;
        host.Frames(30, 1f / 60f);
        Assert.Equal(pauses, menu.IsPaused);
    }

    [Fact]
    public void TheSettingIsKeptInTheSettingsFile()
    {
        var s = new GameSettings { PauseWhenAway = false };
        var back = SettingsJson.Parse(SettingsJson.Serialize(s), out _, out _);
        Assert.False(back.PauseWhenAway);
        Assert.True(new GameSettings().PauseWhenAway);
    }
}
