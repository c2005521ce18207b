/*
 * Plays single-player matches on a real arena and checks what they leave behind: pictures, sounds,
 * stored money, unlocks and the scene asked for. A test usually seeds the preferences and pictures
 * while opening the arena, calms and releases it, kills one or both robots and runs on to the
 * result. The scene numbers expected are 7 for a defeat, 8 for a win, 12 for the win on the last
 * level and 14 for a draw. Levels count from 1 with the robot changing fastest, five robots to a
 * difficulty, so robot 2 at difficulty 1 is level 8. The frontier is the highest unlocked level.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>One single-player match from the countdown to the result scene, with the money and unlocks it settles.</summary>
public sealed class MatchFlowTests
{
    /// <summary>
    /// Written to lastearned before the match; finding it there afterwards proves that the result
    /// did not write the field.
    /// </summary>
    const int Untouched = -999;

    static void Pictures(DuelArena a)
    {
        var gm = a.Gm;
        // The pictures differ in size, so the image's final size tells which one set it last.
        gm.sprites = [DuelArena.Pic("3", 30, 31), DuelArena.Pic("2", 20, 21), DuelArena.Pic("1", 10, 11), DuelArena.Pic("go", 40, 41)];
        (gm.victory, gm.defeat, gm.draw) = (DuelArena.Pic("victory"), DuelArena.Pic("defeat"), DuelArena.Pic("draw"));
    }

    /// <summary>
    /// Here a draw comes from two separate deaths: the player falls 60 frames after the enemy,
    /// while the end countdown is still running.
    /// </summary>
    static void Finish(DuelArena a, string outcome)
    {
        if (outcome != "defeat") DuelArena.Kill(a.Enemy);
        if (outcome == "draw") a.Frames(60);
        if (outcome != "win") DuelArena.Kill(a.Player);
    }

    /// <summary>
    /// A frontier win pays the reward plus the extra and unlocks the next level: robot 0 at
    /// difficulty 0 pays 20 + 7 = 27 and stores 2. A win below the frontier pays half, rounded
    /// down, without the extra: a reward of 25 gives 12 and 1 gives 0. Defeats and draws change
    /// neither money nor unlocks, and level 20 has nothing after it, so the count stays at 20.
    /// </summary>
    [Theory]
    [InlineData("draw", 0, 0, null, 7, -1, 0, null, 14)]
    [InlineData("defeat", 0, 0, null, 7, -1, 0, null, 7)]
    [InlineData("win", 0, 0, null, 7, -1, 27, 2, 8)] // nothing stored: the frontier win writes 2
    [InlineData("win", 2, 1, 8, 7, -1, 72, 9, 8)]
    [InlineData("win", 0, 0, 0, 0, -1, 20, 2, 8)] // a count below the first level stands for the first level
    [InlineData("win", 0, 0, -3, 0, -1, 20, 2, 8)]
    [InlineData("win", 3, 3, 19, 5, -1, 245, 20, 8)]
    [InlineData("win", 4, 3, 20, 5, -1, 305, 20, 12)] // the last level: the ending
    [InlineData("win", 4, 2, 15, 0, -1, 170, 16, 8)]
    [InlineData("win", 1, 0, 7, 9, -1, 12, 7, 8)] // away from the frontier: half, no extra
    [InlineData("win", 1, 0, 7, 9, 25, 12, 7, 8)]
    [InlineData("win", 1, 0, 7, 9, 1, 0, 7, 8)]
    [InlineData("win", 4, 2, 20, 9, -1, 85, 20, 8)]
    [InlineData("defeat", 4, 3, 20, 5, -1, 0, 20, 7)]
    [InlineData("draw", 2, 1, 8, 7, -1, 0, 8, 14)]
    public void TheResultSettlesMoneyAndUnlocksAndAsksForItsScene(string outcome, int robot, int diff, int? unlocked, int extra,
        int reward, int paid, int? unlockedAfter, int scene)
    {
        var a = DuelArena.Open(robot, diff, unlocked, prefs: s => { s.SetInt(PrefKeys.Money, 100); s.SetInt(PrefKeys.ExtraRewards, extra); },
            beforeFirstFrame: Pictures).Calm().Release();
        // A negative reward keeps the robot's own table. Otherwise all four slots get the same
        // value, so the difficulty cannot affect the amount.
        if (reward >= 0) a.Gm.robots[robot].rewards = [reward, reward, reward, reward];
        // Set after the arena has opened, so nothing done while opening can overwrite the marker.
        CurValues.lastearned = Untouched;
        Finish(a, outcome);

        Assert.Equal(scene, a.RunToResult());
        var expectedPicture = outcome switch { "win" => a.Gm.victory, "defeat" => a.Gm.defeat, _ => a.Gm.draw };
        Assert.Same(expectedPicture, a.Gm.countdownimage.Sprite);
        Assert.Equal(100 + paid, a.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(outcome == "win" ? paid : Untouched, CurValues.lastearned);
        // A missing key is kept apart from a stored number, since a defeat or draw on a fresh
        // store must not create it.
        Assert.Equal(unlockedAfter, a.Prefs.HasKey(PrefKeys.MaxDifficulty) ? a.Prefs.GetInt(PrefKeys.MaxDifficulty) : null);
        Assert.Equal(scene == 12, a.Gm.FinalWin);

        var arena = a.Scene;
        a.StepUntil(() => a.Scene != arena, cap: 60); // the fade ends and the host leaves the arena
    }

    /// <summary>
    /// Both sums stop at int.MaxValue. In the third row the reward is exactly int.MaxValue, and
    /// only adding it to the 5000 already held would overflow. The last row shows plain addition:
    /// 1000 + 10 = 1010 earned, 6010 held.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10, 5000, int.MaxValue, int.MaxValue)]      // the bonus alone would wrap the reward
    [InlineData(int.MaxValue - 5, 10, 0, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 10, 5000, int.MaxValue, int.MaxValue)] // the reward fits; the balance stops at the end
    [InlineData(1000, 10, 5000, 6010, 1010)]
    public void A_frontier_win_bonus_never_wraps_the_reward_or_the_balance(int extra, int reward, int money, int moneyAfter, int earned)
    {
        // With no unlock count stored, robot 0 at difficulty 0 is the frontier, which is what
        // brings the extra into the reward.
        var a = DuelArena.Open(0, 0, null, prefs: s => { s.SetInt(PrefKeys.Money, money); s.SetInt(PrefKeys.ExtraRewards, extra); },
            beforeFirstFrame: Pictures).Calm().Release();
        a.Gm.robots[0].rewards = [reward, reward, reward, reward];
        Finish(a, "win");
        Assert.Equal(8, a.RunToResult());
        Assert.Equal((moneyAfter, earned), (a.Prefs.GetInt(PrefKeys.Money), CurValues.lastearned));
    }

    [Theory]
    [InlineData(true, 0.45f)]
    [InlineData(false, -0.45f)]
    public void TheEndExplodesTowardsTheFallenSideShakesAndPauses(bool enemyFalls, float pan)
    {
        var a = DuelArena.Open().Calm().Release();
        var shake = a.Scene.MainCamera.GetComponent<CameraShake>();
        DuelArena.Kill(enemyFalls ? a.Enemy : a.Player);
        var gm = a.Gm;
        // No frame has run since the kill, so all of this must be set by the death itself. The
        // sound pans to the positive side when the enemy falls and to the negative side for the
        // player.
        Assert.Equal((true, true, 3f, 0.5f, pan), (gm.Paused, gm.GameEnd, gm.endcountdown, shake.shakeDuration, gm.audiosource.Pan));
        // Exclusive or: one of the two explosion clips plays, but not both.
        Assert.True(a.Playing(gm.audiosource, gm.explosion1audio) ^ a.Playing(gm.audiosource, gm.explosion2audio));
        // Long enough for the 0.5 s shake to end, after which the camera must be back exactly at
        // its resting place.
        a.Frames(40);
        Assert.Equal(new Vector3(0f, 0f, -10f), a.Scene.MainCamera.Transform.LocalPosition);
    }

    [Fact]
    public void TheCountdownShowsItsPicturesASecondApartAndReleasesAtThree()
    {
        const float dt = 1f / 64f; // exact in binary: 64 frames make a second
        var a = DuelArena.Open(beforeFirstFrame: a =>
        {
            Pictures(a);
            Assert.True(a.Gm.countdownimage.GameObject.ActiveSelf); // visible from the start
        }, firstFrame: dt);
        var image = a.Gm.countdownimage;
        var changes = new List<(int frame, string picture, bool paused)>();
        string last = null;
        for (int frame = 1; frame <= 300; frame++)
        {
            // Opening the arena has already run frame 1, so stepping here as well would shift
            // every recorded frame by one.
            if (frame > 1) a.Frames(1, dt);
            string now = image.GameObject.ActiveSelf ? image.Sprite.Name : "hidden";
            if (now != last) changes.Add((frame, now, a.Gm.Paused));
            last = now;
        }
        // The first picture shows at once and the others follow at 64-frame steps. The pause lifts
        // in the frame that shows "go", and that picture stays up for one more second.
        Assert.Equal([(1, "3", true), (64, "2", true), (128, "1", true), (192, "go", false), (256, "hidden", false)], changes);
        Assert.Equal(-2, a.Gm.countdownint);
        Assert.Equal(new Vector2(40f, 41f), image.GetComponent<RectTransform>().SizeDelta); // native size of the last picture
    }

    /// <summary>
    /// The countdown takes at most one step a frame and catches up later. After two frames of 1.5
    /// s, three seconds have passed and "go" is due, yet the two short frames are still needed to
    /// show "1" and then "go".
    /// </summary>
    [Fact]
    public void AFrameLongerThanASecondAdvancesTheCountdownOneStep()
    {
        // The clock's limit on frame time is raised above 1.5 s so that the long frames arrive at
        // full length.
        var a = DuelArena.Open(beforeFirstFrame: a => { Pictures(a); a.Host.Clock.MaxDeltaTime = 2f; }, firstFrame: 1.5f);
        var steps = new List<(int, string)> { (a.Gm.countdownint, a.Gm.countdownimage.Sprite.Name) };
        foreach (float dt in new[] { 1.5f, 0.01f, 0.01f })
        {
            a.Frames(1, dt);
            steps.Add((a.Gm.countdownint, a.Gm.countdownimage.Sprite.Name));
        }
        Assert.Equal([(2, "3"), (1, "2"), (0, "1"), (-1, "go")], steps);
        Assert.False(a.Gm.Paused);
    }

    [Fact]
    public void ADeathInTheFirstSecondAfterTheReleaseEndsWithTheImageHidden()
    {
        var a = DuelArena.Open(beforeFirstFrame: Pictures).Calm().Release();
        // Still within the second in which "go" is shown, so the victory picture takes over an
        // image that the countdown has yet to hide.
        a.Frames(12);
        DuelArena.Kill(a.Enemy);
        var image = a.Gm.countdownimage;
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Same(a.Gm.victory, image.Sprite);

        // The countdown's last step runs even though the match is over, and it hides the victory
        // picture too.
        a.StepUntil(() => a.Gm.countdownint == -2);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.True(a.Gm.endcountdown > 0f);
        // The image must stay hidden for the rest of the end countdown; SceneChangeNo is -1 until
        // a scene is asked for.
        a.StepUntil(() =>
        {
            Assert.False(image.GameObject.ActiveSelf);
            return a.Changer.SceneChangeNo != -1;
        });
        Assert.Equal(8, a.Changer.SceneChangeNo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BothFallingInOneFrameIsADraw(bool enemyFirst)
    {
        var a = DuelArena.Open(prefs: s => s.SetInt(PrefKeys.Money, 50), beforeFirstFrame: Pictures).Calm().Release();
        if (enemyFirst) { DuelArena.Kill(a.Enemy); DuelArena.Kill(a.Player); }
        else { DuelArena.Kill(a.Player); DuelArena.Kill(a.Enemy); }
        // GameWon records who fell first and stays set in a draw, so the result has to look at
        // GameDraw before it. Otherwise the row with the enemy first would pay out as a win.
        Assert.Equal((enemyFirst, true), (a.Gm.GameWon, a.Gm.GameDraw));
        Assert.Same(a.Gm.draw, a.Gm.countdownimage.Sprite);
        Assert.Equal(2, a.Count<ExplosionEffect>());
        Assert.Equal(14, a.RunToResult());
        Assert.Equal(50, a.Prefs.GetInt(PrefKeys.Money));
        Assert.False(a.Prefs.HasKey(PrefKeys.MaxDifficulty));
    }

    [Fact]
    public void AShotStillInFlightAfterTheWinCanMakeItADraw()
    {
        // Robot 2 at difficulty 0 is level 3, the frontier here, so a win left standing would add
        // money and raise the count to 4.
        var a = DuelArena.Open(unlocked: 3, robot: 2, prefs: s => s.SetInt(PrefKeys.Money, 50)).Calm(blockerHeight: 0).Release();
        var (p, e) = (a.Player, a.Enemy);
        // Few enough hit points for the single shot to be fatal.
        p.hp = 2;
        // Fired before the kill, because the match is paused from the enemy's death on; the bullet
        // must keep flying through that pause.
        e.Shoot(); // a standing shot passes under the high blocker, at the player's body
        DuelArena.Kill(e);
        Assert.True(a.Gm.GameWon);

        a.StepUntil(() => p.destroyed, cap: 120);
        Assert.True(a.Gm.Paused);
        Assert.True(a.Gm.GameDraw);
        Assert.Equal(14, a.RunToResult());
        Assert.Equal((50, 3), (a.Prefs.GetInt(PrefKeys.Money), a.Prefs.GetInt(PrefKeys.MaxDifficulty)));
    }

    /// <summary>
    /// Turning the music off only sets the volume to 0; the clips still play and follow one
    /// another, so both rows expect the same order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void ThePlaylistMovesOnAndWrapsWithTheMusicOnOrOff(int music)
    {
        AudioClip Short(string name) => new(name, 100, 1, new float[10]); // 0.1 s
        var a = DuelArena.Open(prefs: s => s.SetInt(PrefKeys.MusicEnabled, music),
            beforeFirstFrame: a => a.Gm.musicclips = [Short("a"), Short("b"), Short("c")]);
        var gm = a.Gm;
        var ids = new List<int> { gm.musicclipid };
        for (int i = 0; i < 120; i++)
        {
            a.Frames(1);
            Assert.Same(gm.musicclips[gm.musicclipid], gm.musicaudiosource.Clip);
            if (gm.musicclipid != ids[^1]) ids.Add(gm.musicclipid);
        }
        Assert.True(ids.Count >= 8);
        // Neighbouring entries must be one apart modulo 3, which holds whichever clip came first.
        Assert.All(ids.Zip(ids.Skip(1)), step => Assert.Equal((step.First + 1) % 3, step.Second));
        Assert.Equal(music == 0 ? 0f : 0.6f, gm.musicaudiosource.Volume);
    }

    /// <summary>
    /// The frontier is worked out from the unlock count: 7 gives (7 - 1) / 5 = difficulty 1,
    /// remainder robot 1. The choice stands only if CalculateMax has run and the level is unlocked.
    /// In the fourth row robot 0 at difficulty 0 is unlocked, but without that call it still gives
    /// way to robot 4.
    /// </summary>
    [Theory]
    [InlineData(null, 19, 0, false, 0, 0)]
    [InlineData(7, 19, 0, false, 1, 1)]
    [InlineData(20, 19, 2, false, 4, 3)]
    [InlineData(5, 0, 0, false, 4, 0)]
    [InlineData(7, 0, 1, true, 0, 1)] // a valid choice stays
    [InlineData(7, 2, -1, true, 1, 1)] // a locked robot: the frontier instead
    [InlineData(7, 5, 0, true, 1, 1)]
    public void AnArenaOpenedWithoutAValidChoicePlaysTheFrontier(int? unlocked, int currobot, int curdiff, bool derived, int robot, int diff)
    {
        // The host is built by hand so that the doubtful choice is already in CurValues when the
        // arena loads.
        var store = PreferenceStore.InMemory();
        CurValues.ResetForTests(store);
        if (unlocked is int u) store.SetInt(PrefKeys.MaxDifficulty, u);
        if (derived) CurValues.CalculateMax(unlocked ?? 1, RobotRoster.Count);
        (CurValues.currobot, CurValues.curdiff) = (currobot, curdiff);
        var host = SceneList.CreateHost(DuelArena.Content, new GameOptions(), store, new LaserDuel.Engine.Core.Log { Output = null }, 3);
        host.LoadSceneNow(DuelArena.ArenaIndex);
        host.Step(DuelArena.Dt);

        Assert.Equal((robot, diff), (CurValues.currobot, CurValues.curdiff));
        // The replaced choice must also reach the scene: the enemy's name and hit points come from
        // the corrected robot and difficulty.
        Assert.Equal(RobotRoster.Robots[robot].Name, host.Current.FindWithTag("Enemy").Name);
        Assert.Equal(RobotRoster.Robots[robot].Stats[diff].maxhp, host.Current.FindComponent<Enemy>().maxhp);
    }
}
