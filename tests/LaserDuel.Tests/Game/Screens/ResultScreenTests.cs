/*
 * Checks the screens that follow a match: win (8), defeat (7), draw (14) and the reward for
 * finishing a difficulty (6). After makes a host and sets the static CurValues as if a match had
 * just been played, then the test opens a scene and reads its Victory or VictoryReward component.
 * Values and stored implants must be set before the scene is opened. Buttons are clicked directly,
 * and the target is read from MainMenu.SceneChangeNo without waiting for the load.
 */
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Screens;

public sealed class ResultScreenTests
{
    /// <summary>A host whose progress record says robot <paramref name="robot"/> was just played at <paramref name="diff"/>, <paramref name="levels"/> levels open when it was chosen.</summary>
    static ScreensHost After(int robot, int diff, int levels = 20)
    {
        // The host comes first because its constructor resets CurValues, which would wipe values
        // set before it.
        var s = new ScreensHost();
        CurValues.CalculateMax(levels, 5);
        CurValues.currobot = robot;
        CurValues.curdiff = diff;
        return s;
    }

    [Theory]
    [InlineData(25, "+25")]
    [InlineData(0, "+0")]
    [InlineData(-90, "+-90")]
    public void TheWinScreenShowsTheLastMoneyChange(int earned, string text)
    {
        var s = After(2, 1);
        CurValues.lastearned = earned;
        s.Open(8);
        // The plus sign stands in front of the number whatever its value, so a change of -90 reads
        // "+-90".
        Assert.Equal(text, s.Find<Victory>().moneytext.Content);
    }

    [Theory]
    [InlineData(8, "win")]
    [InlineData(7, "defeat")]
    [InlineData(14, "draw")]
    public void EachResultScreenOpensWithItsOwnPhrase(int scene, string sting)
    {
        var s = After(1, 0);
        s.Open(scene);
        var played = s.Host.Audio.Voices.Where(v => v.Alive).Select(v => v.Clip.Name).ToArray();
        // The whole list is compared, so the screen's own phrase must be the only sound still
        // playing.
        Assert.Equal([sting], played);
    }

    [Theory]
    [InlineData(7, 0, 0)]
    [InlineData(14, 4, 3)]
    [InlineData(8, 3, 2)]
    public void ResultScreensShowTheRobotAndDifficultyPlayed(int scene, int robot, int diff)
    {
        var s = After(robot, diff);
        s.Open(scene);
        var v = s.Find<Victory>();
        // Only the win screen has a money text; on defeat and draw the field is null.
        Assert.Equal(scene == 8, v.moneytext != null);
        Assert.Equal(v.robots[robot].Name, v.enemybotnametext.Content);
        Assert.Same(v.robots[robot].HeadImg, v.enemybotportrait.Sprite);
        Assert.Same(v.enemybotportraitbgs[diff], v.enemybotportraitbg.Sprite);
    }

    [Theory]
    [InlineData(0, "EASY", "NORMAL", "bounty")]
    [InlineData(1, "NORMAL", "DIFFICULT", "phase")]
    [InlineData(2, "DIFFICULT", "IMPOSSIBLE", "mirror2")]
    public void TheRewardScreenCongratulatesAndGivesTheImplant(int diff, string won, string next, string implant)
    {
        // Five levels to a difficulty: with diff 1 this gives 10, the count once NORMAL is fully
        // open, so the win counts as the one that opened the next.
        var s = After(4, diff, levels: 5 * diff + 5);
        s.Open(6);
        var r = s.Find<VictoryReward>();
        Assert.Equal($"Well done, you have won the {won} duel, you can play the {next} duel and you get this implant to equip on your bot",
            r.text.Content);
        Assert.Same(r.stars[diff], r.ls.Sprite);
        Assert.Same(r.stars[diff + 1], r.rs.Sprite);
        Assert.Same(r.upgrades[diff], r.upg.Sprite);
        Assert.Equal(r.texts[diff], r.upgt.Content);
        Assert.StartsWith(ImplantCatalogue.Find(implant).Name, r.upgt.Content);
        Assert.Equal([implant], StringArrayPrefs.LoadStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades));
    }

    [Theory]
    [InlineData(new[] { "rail", "mirror2" }, new[] { "rail", "mirror2" })] // owned already: once only
    [InlineData(new[] { "mirror", "rail" }, new[] { "rail", "mirror2" })]  // it replaces the one it supersedes
    public void TheRewardImplantIsGivenOnce(string[] owned, string[] after)
    {
        // Difficulty 2 gives "mirror2" in both cases. An owned "mirror" is taken out and the new
        // one added at the end, so mirror, rail becomes rail, mirror2.
        var s = After(4, 2, levels: 15);
        StringArrayPrefs.StoreStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades, owned);
        s.Open(6);
        Assert.Equal(after, StringArrayPrefs.LoadStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades));
    }

    [Fact]
    public void ARewardThatReplacesAFittedImplantTakesItsSocketAndItsBonusAtOnce()
    {
        var s = After(4, 2, levels: 15);
        StringArrayPrefs.StoreStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades, ["armor", "mirror"]);
        s.Prefs.SetString(PrefKeys.Slot(0), "armor");
        s.Prefs.SetString(PrefKeys.Slot(2), "mirror");
        // The bonus of the old "mirror", stored by hand as the workshop would have left it; the
        // reward must raise it to 4.
        s.Prefs.SetInt(PrefKeys.Mirror, 2);
        s.Open(6);
        Assert.Equal("mirror2", s.Prefs.GetString(PrefKeys.Slot(2), ""));
        Assert.Equal("armor", s.Prefs.GetString(PrefKeys.Slot(0), ""));
        Assert.Equal(4, s.Prefs.GetInt(PrefKeys.Mirror, 0));
        // No Hp was stored above, so this 4 shows that the bonuses of the other fitted implants
        // are worked out again too.
        Assert.Equal(4, s.Prefs.GetInt(PrefKeys.Hp, 0));
        // and the workshop shows it fitted there
        s.Open(10);
        Assert.Equal("mirror2", s.Find<Workshop>().slots[2].curupgrade?.name);
    }

    [Fact]
    public void TheRewardScreenAfterTheLastDifficultyNamesNoNext()
    {
        var s = After(4, 3);
        s.Open(6);
        var r = s.Find<VictoryReward>();
        Assert.Equal("Well done, you have won the IMPOSSIBLE duel", r.text.Content);
        // There is no star to the right when no difficulty follows, and no implant is given
        // either.
        Assert.False(r.rs.GameObject.ActiveSelf);
        Assert.False(StringArrayPrefs.LoadStringArray(s.Prefs, s.Log, PrefKeys.UnlockedUpgrades).Any());
    }

    [Theory]
    [InlineData(5, 4, 0, 6)]   // the frontier win over the last robot opened NORMAL
    [InlineData(15, 4, 2, 6)]
    [InlineData(4, 3, 0, 3)]   // a frontier win that opened the next robot only
    [InlineData(20, 4, 3, 3)]  // the last level opens nothing
    [InlineData(20, 4, 1, 3)]  // a replay
    public void ContinueGoesToTheRewardWhenANewDifficultyOpened(int levels, int robot, int diff, int next)
    {
        // A win is at the frontier when levels equals 5 * diff + robot + 1: 15 with robot 4 and
        // diff 2 fits, while 20 with robot 4 and diff 1 does not, as that gives 10. The reward
        // scene 6 also needs the last robot and a next difficulty; otherwise it is back to scene
        // 3.
        var s = After(robot, diff, levels);
        s.Open(8);
        s.Scene.Find("Continue").GetComponent<LaserDuel.Engine.UI.Button>().Click();
        Assert.Equal(next, s.Find<MainMenu>().SceneChangeNo);
    }

    [Theory]
    [InlineData(7, "Retry", 4)]
    [InlineData(7, "Menu", 1)]
    [InlineData(14, "Retry", 4)]
    public void DefeatAndDrawOfferRetryAndMenu(int scene, string button, int next)
    {
        var s = After(0, 0);
        s.Open(scene);
        s.Scene.Find(button).GetComponent<LaserDuel.Engine.UI.Button>().Click();
        // 4 starts the match again and 1 is the main menu.
        Assert.Equal(next, s.Find<MainMenu>().SceneChangeNo);
    }
}
