/*
 * Checks the static CurValues record: the table of unlocked robots and difficulties, the money
 * balance and the reset between tests. CalculateMax turns a count of unlocked levels into
 * maxrobot, maxlvlrobot and robotmaxdiffs, while SetMoney and ChangeMoney move the balance between
 * memory and the preference store. The constructor ties the record to _prefs, so a test writes
 * there to choose what will be loaded and reads it back to see what was saved.
 */
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Game.Progress;

public sealed class CurValuesTests
{
    readonly PreferenceStore _prefs = PreferenceStore.InMemory();

    /// <summary>
    /// Runs before each test and each data row, as xunit makes a new instance for every one, so no
    /// row sees the values left by another.
    /// </summary>
    public CurValuesTests() => CurValues.ResetForTests(_prefs);

    /// <summary>
    /// The columns are the level count, the highest unlocked robot, the robot of the newest level
    /// and each robot's highest difficulty, with -1 for a locked one. For count 7, (7 - 1) % 5 = 1
    /// and (7 - 1) / 5 = 1, so the newest level is robot 1 at difficulty 1: robots 0 and 1 stand at
    /// 1 and the rest at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, new[] { 0, -1, -1, -1, -1 })]
    [InlineData(2, 1, 1, new[] { 0, 0, -1, -1, -1 })]
    [InlineData(5, 4, 4, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(6, 4, 0, new[] { 1, 0, 0, 0, 0 })]
    [InlineData(7, 4, 1, new[] { 1, 1, 0, 0, 0 })]
    [InlineData(19, 4, 3, new[] { 3, 3, 3, 3, 2 })]
    [InlineData(20, 4, 4, new[] { 3, 3, 3, 3, 3 })]
    public void CalculateMax_FiveRobots_MatchesTheTable(int curmaxdiff, int maxrobot, int maxlvlrobot, int[] diffs)
    {
        var before = CurValues.robotmaxdiffs;
        CurValues.CalculateMax(curmaxdiff, 5);
        Assert.Equal(maxrobot, CurValues.maxrobot);
        Assert.Equal(maxlvlrobot, CurValues.maxlvlrobot);
        Assert.Equal(diffs, CurValues.robotmaxdiffs);
        Assert.NotSame(before, CurValues.robotmaxdiffs);
    }

    [Fact]
    public void CalculateMax_EveryValidCount_FollowsTheLadder()
    {
        // Level k (from 1) is robot (k-1) mod R at difficulty (k-1) div R; the frontier is level curmaxdiff.
        for (int r = 1; r <= 7; r++)
            for (int count = 1; count <= 4 * r; count++)
            {
                CurValues.CalculateMax(count, r);
                Assert.Equal((count - 1) % r, CurValues.maxlvlrobot);
                Assert.Equal((count - 1) / r, CurValues.robotmaxdiffs[CurValues.maxlvlrobot]);
                for (int i = 0; i < r; i++)
                {
                    // Works the expected value out by walking the ladder, so it does not lean on a
                    // closed formula. With 3 robots and count 5, robot 0 has levels 1 and 4 and
                    // ends at 1, robot 1 has 2 and 5 and ends at 1, and robot 2 has only 3 and
                    // ends at 0. A robot with no level stays at -1.
                    int last = -1;
                    for (int k = 1; k <= count; k++) if ((k - 1) % r == i) last = (k - 1) / r;
                    Assert.Equal(last, CurValues.robotmaxdiffs[i]);
                }
                // Robots unlock one per level in the first round, then no more: with 5 robots,
                // count 2 gives 1 and count 7 gives 4.
                Assert.Equal(Math.Min(count, r) - 1, CurValues.maxrobot);
            }
    }

    /// <summary>
    /// Five robots at four difficulties make 20 levels, so valid counts run from 1 to 20. The
    /// extreme values also catch arithmetic done before the clamp, since int.MinValue - 1 would
    /// wrap round to a large positive number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(21, 20)]
    [InlineData(int.MaxValue, 20)]
    public void CalculateMax_CountOutsideTheModel_IsClampedIntoTheLadder(int stored, int clampedTo)
    {
        CurValues.CalculateMax(clampedTo, 5);
        // The tuple holds a reference to the table, not a copy. The comparison below means
        // something only because CalculateMax puts a new array in place on each call.
        var expected = (CurValues.maxrobot, CurValues.maxlvlrobot, CurValues.robotmaxdiffs);
        CurValues.CalculateMax(stored, 5);
        Assert.Equal(expected.maxrobot, CurValues.maxrobot);
        Assert.Equal(expected.maxlvlrobot, CurValues.maxlvlrobot);
        Assert.Equal(expected.robotmaxdiffs, CurValues.robotmaxdiffs);
        Assert.All(CurValues.robotmaxdiffs, d => Assert.InRange(d, -1, 3));
    }

    /// <summary>
    /// A remainder or division by zero robots would throw, so this case needs its own path.
    /// maxlvlrobot is 0 here although the table is empty, so it must not be used as an index
    /// without a check.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void CalculateMax_NoRobots_GivesAnEmptyTableWithoutCrashing(int robotcount)
    {
        CurValues.CalculateMax(7, robotcount);
        Assert.Empty(CurValues.robotmaxdiffs);
        Assert.Equal(-1, CurValues.maxrobot);
        Assert.Equal(0, CurValues.maxlvlrobot);
    }

    [Fact]
    public void FreshStore_UnlocksRobotZeroAtEasyOnly()
    {
        // Nothing is stored yet, so the default of 1 is passed on: the first level alone, which is
        // robot 0 at difficulty 0.
        CurValues.CalculateMax(_prefs.GetInt(PrefKeys.MaxDifficulty, 1), 5);
        Assert.Equal(new[] { 0, -1, -1, -1, -1 }, CurValues.robotmaxdiffs);
        Assert.Equal(0, CurValues.maxlvlrobot);
    }

    [Fact]
    public void ChangeMoney_WithZeroInMemory_LoadsTheStoredBalanceFirst()
    {
        _prefs.SetInt(PrefKeys.Money, 500);
        // A balance of 0 in memory counts as not loaded, so the stored 500 is read before the 100
        // is added. Without that, the save would replace 500 with 100.
        CurValues.ChangeMoney(100);
        Assert.Equal(600, CurValues.money);
        Assert.Equal(600, _prefs.GetInt(PrefKeys.Money));
        Assert.Equal(100, CurValues.lastearned);
    }

    [Fact]
    public void ChangeMoney_SpendingTheWholeBalance_LeavesZeroAndTheNextChangeStartsFromTheStore()
    {
        _prefs.SetInt(PrefKeys.Money, 300);
        CurValues.SetMoney();
        CurValues.ChangeMoney(-300);
        Assert.Equal(0, CurValues.money);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _prefs.GetInt(PrefKeys.Money, -1));
        Assert.Equal(-300, CurValues.lastearned);

        CurValues.ChangeMoney(40); // reloads 0 from the store, then adds
        Assert.Equal(40, CurValues.money);
        Assert.Equal(40, _prefs.GetInt(PrefKeys.Money));

        _prefs.SetInt(PrefKeys.Money, 1000); // a nonzero balance in memory is not reloaded
        CurValues.ChangeMoney(5);
        // Memory wins once it is nonzero: 40 + 5 is saved over the 1000 in the store.
        Assert.Equal(45, CurValues.money);
        Assert.Equal(45, _prefs.GetInt(PrefKeys.Money));
    }

    [Theory]
    [InlineData(int.MaxValue, 53, int.MaxValue)]        // a reward on a full purse: it stays full, not -2147483596
    [InlineData(int.MaxValue - 10, 53, int.MaxValue)]
    [InlineData(int.MaxValue - 100, 53, int.MaxValue - 47)]
    [InlineData(int.MinValue, -1, int.MinValue)]        // and at the other end
    [InlineData(-5, int.MinValue, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]       // a sum inside the range stays exact
    public void ChangeMoney_StopsAtTheEndsOfThe32BitRange(int stored, int change, int expected)
    {
        _prefs.SetInt(PrefKeys.Money, stored);
        CurValues.ChangeMoney(change);
        Assert.Equal(expected, CurValues.money);
        Assert.Equal(expected, _prefs.GetInt(PrefKeys.Money));
        // lastearned keeps the change as asked for, even when the balance could not take it all:
        // 53 on a full purse is still recorded as 53.
        Assert.Equal(change, CurValues.lastearned);
    }

    [Fact]
    public void SetMoney_ReadsMoneyWithDefaultZero()
    {
        CurValues.money = 77;
        CurValues.SetMoney();
        Assert.Equal(0, CurValues.money);
        _prefs.SetInt(PrefKeys.Money, 12);
        CurValues.SetMoney();
        Assert.Equal(12, CurValues.money);
        _prefs.DeleteAll(); // delete-all leaves the record untouched until the next reload
        Assert.Equal(12, CurValues.money);
        CurValues.SetMoney();
        Assert.Equal(0, CurValues.money);
    }

    [Fact]
    public void ResetForTests_RestoresEveryStaticDefault()
    {
        // Every field is moved off its default first, so that a field the reset forgot would show.
        CurValues.curdiff = 3; CurValues.currobot = 2; CurValues.maxrobot = 4; CurValues.maxlvlrobot = 1;
        CurValues.robotmaxdiffs = [1]; CurValues.money = 9; CurValues.lastearned = 9;
        var other = PreferenceStore.InMemory();
        CurValues.ResetForTests(other);
        // currobot goes back to 19, not 0, and the table below to null, so CalculateMax has to run
        // before the table is read.
        Assert.Equal((0, 19, 0, 0, 0, 0), (CurValues.curdiff, CurValues.currobot, CurValues.maxrobot,
            CurValues.maxlvlrobot, CurValues.money, CurValues.lastearned));
        Assert.Null(CurValues.robotmaxdiffs);
        Assert.Same(other, CurValues.Prefs);

        CurValues.ResetForTests();
        Assert.NotNull(CurValues.Prefs); // a stand-in in-memory store, never null
        Assert.NotSame(other, CurValues.Prefs);
    }

    [Fact]
    public async Task ResetForTests_GivesEachFlowItsOwnRecord_SeenByTheTasksItStarts()
    {
        // the constructor's reset reaches the test method
        Assert.Same(_prefs, CurValues.Prefs);
        CurValues.ChangeMoney(7);

        // Holds both flows until each has written its values. If they shared one record, at least
        // one would then read back what the other wrote.
        using var bothSet = new Barrier(2);
        async Task<(int money, int curdiff, PreferenceStore prefs)> Beside(int money, int diff, PreferenceStore store)
        {
            await Task.Yield();
            CurValues.ResetForTests(store);
            CurValues.ChangeMoney(money);
            CurValues.curdiff = diff;
            bothSet.SignalAndWait();
            // a task started from here sees the same record, and what it writes is seen back here
            await Task.Run(() => CurValues.currobot = diff + 10);
            // Packs two fields into one number: 1 * 100 + 11 = 111 for the first flow and 2 * 100
            // + 12 = 212 for the second.
            return (CurValues.money, CurValues.curdiff * 100 + CurValues.currobot, CurValues.Prefs);
        }
        var one = PreferenceStore.InMemory();
        var two = PreferenceStore.InMemory();
        var results = await Task.WhenAll(Task.Run(() => Beside(100, 1, one)), Task.Run(() => Beside(200, 2, two)));

        Assert.Equal((100, 111, one), results[0]);
        Assert.Equal((200, 212, two), results[1]);
        Assert.Equal((100, 200), (one.GetInt(PrefKeys.Money, 0), two.GetInt(PrefKeys.Money, 0)));
        // this test's own record is untouched by either
        Assert.Equal((7, 0, 19), (CurValues.money, CurValues.curdiff, CurValues.currobot));
        Assert.Same(_prefs, CurValues.Prefs);
    }

    [Fact]
    public void SlotKeys_AreSlotAndTheIndex()
    {
        // The index is appended without padding. These are the names values are stored under, so
        // another format would no longer find what was saved before.
        Assert.Equal("Slot0", PrefKeys.Slot(0));
        Assert.Equal("Slot5", PrefKeys.Slot(5));
        Assert.Equal("Slot12", PrefKeys.Slot(12));
    }
}
