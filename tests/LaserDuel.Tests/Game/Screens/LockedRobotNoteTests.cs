/*
 * Checks what the robot choice screen, scene 3, tells the player about a robot: the note, padlock
 * and dimmed head of a locked one, and the name of an implant under the pointer. Each test stores
 * the highest open level before opening the scene, steps through the robots with DifficultyManager
 * and runs a frame before reading the result. The chosen robot is read from the static CurValues,
 * which a new ScreensHost resets.
 */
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
        // The loop below it ends only if stepping forward reaches the wanted robot, so a test case
        // must name one that exists.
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
        // 4 is the match scene, and -1 is what remains when no scene has been asked for.
        Assert.Equal(line == null ? 4 : -1, s.Find<MainMenu>().SceneChangeNo);
        Assert.Equal(line != null, s.Host.Audio.Voices.Any(v => v.Clip == ScreensHost.Content.Sounds.Denied));
    }

    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    public void ALockedRobotWearsAPadlockAndADimmedHead(int maxDifficulty, int robot, bool locked)
    {
        var s = new ScreensHost();
        s.Prefs.SetInt(PrefKeys.MaxDifficulty, maxDifficulty);
        s.Open(3);
        var dm = s.Find<DifficultyManager>();
        while (CurValues.currobot != robot) dm.ChangeEnemy(true);
        s.Step();
        var note = s.Find<LockedRobotNote>();
        Assert.Equal(locked, note.lockmark.ActiveSelf);
        Assert.Equal(locked, note.head.Color != LaserDuel.Engine.Rendering.Color.White);
    }

    [Fact]
    public void TheImplantUnderThePointerIsNamed()
    {
        var s = new ScreensHost();
        // A high level is stored so that the search below is not held up by locked robots.
        s.Prefs.SetInt(PrefKeys.MaxDifficulty, 20);
        s.Open(3);
        var dm = s.Find<DifficultyManager>();
        var names = s.Find<ImplantNames>();
        // a robot that carries something
        for (int i = 0; i < 5 && dm.defslots.Concat(dm.gunslots).All(x => x.curobj == null); i++) dm.ChangeEnemy(true);
        s.Step(40);
        // First throws when the five changes above found no robot with an implant, so the test
        // cannot pass without one.
        var shown = dm.defslots.Concat(dm.gunslots).First(x => x.curobj != null).curobj;
        // The last argument is false: the pointer hovers over the implant without pressing.
        s.Host.Input.SetPointer(0, s.ScreenOf(shown), false);
        s.Step();
        Assert.Contains(": ", names.note.Content);
        Assert.NotEqual(ImplantNames.Idle, names.note.Content);
        s.Host.Input.SetPointer(0, new System.Numerics.Vector2(5f, 5f), false);
        s.Step();
        Assert.Equal(ImplantNames.Idle, names.note.Content);
    }
}
