/*
 * Opens the difficulty screen with a given unlock count and checks which robot and difficulty it
 * selects, what can be pressed and which pictures and implants are shown. Open stores the count
 * and loads scene 3; the tests then call ChangeEnemy and PressButton on its DifficultyManager. The
 * selection itself lives in the static CurValues, which opening the screen sets anew and the
 * manager's methods change, so it has to be read after the call it belongs to.
 */
using LaserDuel.Engine.Animation;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;

namespace LaserDuel.Tests.Game.Screens;

public sealed class DifficultyManagerTests
{
    /// <summary>
    /// The preference must be set before the scene is opened, since the screen picks its selection
    /// on opening. Null leaves the key unset, as for a player who has never unlocked anything, and
    /// must act like 1.
    /// </summary>
    static (ScreensHost s, DifficultyManager dm) Open(int? maxDifficulty)
    {
        var s = new ScreensHost();
        if (maxDifficulty is int n) s.Prefs.SetInt(PrefKeys.MaxDifficulty, n);
        s.Open(3);
        return (s, s.Find<DifficultyManager>());
    }

    /// <summary>
    /// Indexes of the four difficulty buttons that can be pressed for the robot on show.
    /// </summary>
    static int[] Usable(DifficultyManager dm) =>
        Enumerable.Range(0, 4).Where(i => dm.buttons[i].button.Interactable).ToArray();

    /// <summary>
    /// Unlocks run through all five robots at one difficulty before the next begins, so count n
    /// opens on robot (n - 1) % 5 at difficulty (n - 1) / 5. For 6 that is robot 0 at difficulty 1,
    /// and for 20 robot 4 at difficulty 3.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, "1/5", new[] { 0 }, new[] { 1, 2, 3, 4 })]
    [InlineData(1, 0, 0, "1/5", new[] { 0 }, new[] { 1, 2, 3, 4 })]
    [InlineData(2, 1, 0, "2/5", new[] { 0 }, new[] { 2, 3, 4 })]
    [InlineData(5, 4, 0, "5/5", new[] { 0 }, new int[0])]
    [InlineData(6, 0, 1, "1/5", new[] { 0, 1 }, new int[0])]
    [InlineData(20, 4, 3, "5/5", new[] { 0, 1, 2, 3 }, new int[0])]
    public void OpensOnTheFrontier(int? maxDifficulty, int robot, int diff, string count, int[] usable, int[] locked)
    {
        var (_, dm) = Open(maxDifficulty);
        Assert.Equal(robot, CurValues.currobot);
        Assert.Equal(diff, CurValues.curdiff);
        Assert.Equal(count, dm.BotCountText.Content);
        Assert.Equal(dm.robots[robot].Name, dm.BotNameText.Content);
        Assert.Equal(usable, Usable(dm));
        Assert.True(dm.playbutton.Interactable);
        Assert.Same(dm.buttons[diff].pressedimg, dm.buttons[diff].img.Sprite);
        // A highest difficulty of -1 marks a robot as locked; with a count of 2, robots 2, 3 and 4
        // are.
        Assert.Equal(locked, Enumerable.Range(0, 5).Where(i => CurValues.robotmaxdiffs[i] == -1).ToArray());
    }

    [Theory]
    [InlineData(20, 4, true, 0)]
    [InlineData(20, 0, false, 4)]
    [InlineData(20, 2, true, 3)]
    public void SteppingWrapsAround(int maxDifficulty, int from, bool next, int to)
    {
        var (_, dm) = Open(maxDifficulty);
        while (CurValues.currobot != from) dm.ChangeEnemy(true);
        dm.ChangeEnemy(next);
        Assert.Equal(to, CurValues.currobot);
        Assert.Equal($"{to + 1}/5", dm.BotCountText.Content);
        // With all 20 unlocked each robot goes up to 3, so the selection stays at 3 wherever the
        // stepping leads.
        Assert.Equal(3, CurValues.curdiff);
    }

    [Fact]
    public void ALockedRobotCanBeLookedAtButNotPlayed()
    {
        var (_, dm) = Open(2); // robots 0 and 1 at EASY
        dm.ChangeEnemy(true);
        Assert.Equal(2, CurValues.currobot);
        // No difficulty is selected on a locked robot, yet the portrait and the pressed look fall
        // back to those of index 0, so -1 is never used to look up a picture.
        Assert.Equal(-1, CurValues.curdiff);
        Assert.Equal("3/5", dm.BotCountText.Content);
        Assert.Equal(dm.robots[2].Name, dm.BotNameText.Content);
        Assert.Same(dm.robots[2].HeadImg, dm.bothead.Sprite);
        Assert.Same(dm.portraits[0], dm.botportrait.Sprite);
        Assert.Empty(Usable(dm));
        Assert.False(dm.playbutton.Interactable);
        Assert.Same(dm.buttons[0].pressedimg, dm.buttons[0].img.Sprite);

        dm.ChangeEnemy(false);
        Assert.Equal(1, CurValues.currobot);
        Assert.Equal(0, CurValues.curdiff);
        Assert.True(dm.playbutton.Interactable);
    }

    [Fact]
    public void ChangingRobotPreselectsItsHighestDifficulty()
    {
        var (_, dm) = Open(7); // robots 0 and 1 up to NORMAL, the others EASY; opens on robot 1
        // Chooses EASY by hand first, so the 1 found on robot 0 can only come from that robot's
        // own highest difficulty and not from the last choice.
        dm.PressButton(0);
        dm.ChangeEnemy(false);
        Assert.Equal(1, CurValues.curdiff);
        Assert.Equal(new[] { 0, 1 }, Usable(dm));
        dm.ChangeEnemy(false);
        Assert.Equal(4, CurValues.currobot);
        Assert.Equal(0, CurValues.curdiff);
        Assert.Equal(new[] { 0 }, Usable(dm));
    }

    [Fact]
    public void ChoosingADifficultyMovesThePressedLookAndReplacesTheImplants()
    {
        var (s, dm) = Open(20);
        dm.PressButton(3);
        s.Step();
        // Copied into a list at once, because pressing another button puts new objects into the
        // same sockets and a lazy query would then return those.
        var old = dm.defslots.Concat(dm.gunslots).Select(x => x.curobj).Where(o => o != null).ToList();
        Assert.NotEmpty(old);

        dm.PressButton(0);
        Assert.Same(dm.buttons[0], dm.pressedbutton);
        Assert.Same(dm.buttons[0].pressedimg, dm.buttons[0].img.Sprite);
        Assert.Same(dm.buttons[3].defaultimg, dm.buttons[3].img.Sprite);
        Assert.Same(dm.portraits[0], dm.botportrait.Sprite);
        Assert.All(old, o => Assert.True(o.GetComponent<Animator>().IsTriggerSet("Destroy")));
        var sockets = dm.defslots.Concat(dm.gunslots).ToList();
        // The table holds four entries for each robot, one per difficulty, so robot 4 at EASY is
        // entry 16. Its implants stand in the order of the sockets, defence first and then guns,
        // and null means an empty socket.
        var imps = dm.robotimplants[CurValues.currobot * 4].imps;
        for (int k = 0; k < sockets.Count; k++)
        {
            Assert.Equal(imps[k] == null, sockets[k].curobj == null);
            if (imps[k] != null) Assert.Equal(sockets[k].slot.Transform.Position, sockets[k].curobj.Transform.Position);
        }

        // The old implants must outlive 20 frames and be gone after 32, so they are removed by the
        // end of their fade and not at the press.
        s.Step(20); // 1/3 s: still fading
        Assert.All(old, o => Assert.False(o.IsDestroyed));
        s.Step(12);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void TheImplantsShownFollowTheRobotsRealStatistics()
    {
        var (_, dm) = Open(20);
        // the easiest robot at EASY carries nothing; the champion at IMPOSSIBLE carries something in every kind of socket
        Assert.All(dm.robotimplants[0].imps, Assert.Null);
        // Robot 4 at difficulty 3 is entry 19, the last of the twenty.
        var champion = dm.robotimplants[4 * 4 + 3].imps;
        Assert.Contains(champion.Take(4), t => t != null);
        Assert.Contains(champion.Skip(4), t => t != null);
    }
}
