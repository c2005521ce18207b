using LaserDuel.Engine.Input;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Screens;

public sealed class LockedRobotNoteTests
{
    [Theory]
    [InlineData(2, 1, null)]                           // the frontier robot can be fought
    [InlineData(2, 2, "Beat VESPER on EASY first")]
    [InlineData(1, 4, "Beat CIRRUS on EASY first")]
    public void ALockedRobotSaysWhatOpensIt(int maxDifficulty, int robot, string line)
    {
        var s = new ScreensHost();
        s.Prefs.SetInt(PrefKeys.MaxDifficulty, maxDifficulty);
        s.Open(3);
        var dm = s.Find<DifficultyManager>();
        while (CurValues.currobot != robot) dm.ChangeEnemy(true);
        s.Step();
        var note = s.Find<LockedRobotNote>();
        Assert.Equal(line != null, note.note.ActiveSelf);
        Assert.Equal(line == null, note.playbutton.ActiveSelf);
        if (line != null) Assert.Equal(line, note.text.Content);

        // Enter on a locked robot starts nothing and sounds a refusal
        s.Step(90); // past the opening fade
        s.Host.Input.SetKey(Key.Enter, true);
        s.Step();
        s.Host.Input.SetKey(Key.Enter, false);
        s.Step();
        Assert.Equal(line == null ? 4 : -1, s.Find<MainMenu>().SceneChangeNo);
        Assert.Equal(line != null, s.Host.Audio.Voices.Any(v => v.Clip == ScreensHost.Content.Sounds.Denied));
    }
}
