using LaserDuel.Engine.Storage;

namespace LaserDuel.Game.Progress;

/// <summary>
/// The progress record: the level chosen for the next match, the unlock state derived
/// from "MaxDifficulty", and the money balance. Static for the whole run, never saved as such.
/// </summary>
/// <remarks>
/// Static for the whole run, while the preference store belongs to a host: the game sets
/// <see cref="Prefs"/> when it creates its host (<c>SceneList.CreateHost</c>). Behind the static
/// members sits one record for the whole program; <see cref="ResetForTests"/> gives the calling flow
/// (a test, and every task it starts) a fresh record of its own instead, so tests that touch it run
/// side by side without seeing each other's values.
/// </remarks>
public static class CurValues
{
    /// <summary>The values behind the static members.</summary>
    sealed class Record
    {
        public int curdiff = 0, currobot = 19, maxrobot = 0, maxlvlrobot = 0, money = 0, lastearned = 0;
        public int[] robotmaxdiffs = null;
        public PreferenceStore prefs;
    }

    static readonly Record RunRecord = new();
    static readonly AsyncLocal<Record> Scoped = new();

    static Record Now => Scoped.Value ?? RunRecord;

    /// <summary>Difficulty index (0 to 3) of the chosen level; -1 while the chosen robot is locked.</summary>
    public static int curdiff { get => Now.curdiff; set => Now.curdiff = value; }
    /// <summary>Index of the chosen enemy robot in the robot tables.</summary>
    public static int currobot { get => Now.currobot; set => Now.currobot = value; }
    /// <summary>Highest robot index unlocked at any difficulty; -1 when none is.</summary>
    public static int maxrobot { get => Now.maxrobot; set => Now.maxrobot = value; }
    /// <summary>Robot index of the newest unlocked level (the frontier).</summary>
    public static int maxlvlrobot { get => Now.maxlvlrobot; set => Now.maxlvlrobot = value; }
    /// <summary>Highest unlocked difficulty of each robot, -1 for a locked robot; null until the first <see cref="CalculateMax"/>.</summary>
    public static int[] robotmaxdiffs { get => Now.robotmaxdiffs; set => Now.robotmaxdiffs = value; }
    /// <summary>The money balance, a mirror of "Money".</summary>
    public static int money { get => Now.money; set => Now.money = value; }
    /// <summary>The amount of the last <see cref="ChangeMoney"/> call.</summary>
    public static int lastearned { get => Now.lastearned; set => Now.lastearned = value; }

    /// <summary>
    /// The store the record reads and writes. Set by the game when it creates its host, and by tests.
    /// Until set, a private in-memory store stands in (so code run without a host does not crash; it
    /// then saves nothing).
    /// </summary>
    public static PreferenceStore Prefs
    {
        get { var r = Now; return r.prefs ??= PreferenceStore.InMemory(); }
        set => Now.prefs = value;
    }

    /// <summary>
    /// Every static default (and <see cref="Prefs"/>: a fresh in-memory store when null), in a record
    /// of the calling flow's own: what the caller and the tasks it starts from now on read and write.
    /// </summary>
    public static void ResetForTests(PreferenceStore prefs = null) => Scoped.Value = new Record { prefs = prefs };

    /// <summary>Applies a money change (a reward, or minus a price), saturating at the 32-bit range, and writes "Money". No explicit save.</summary>
    public static void ChangeMoney(int change)
    {
        if (money == 0) SetMoney(); // a balance of 0 counts as not loaded yet
        lastearned = change;
        // the sign is not checked (the shop checks the balance first), but the sum stops at the ends of
        // the 32-bit range: a wrap would turn the richest player into the poorest
        money = AddSaturated(money, change);
        Prefs.SetInt(PrefKeys.Money, money);
    }

    /// <summary>The sum of two amounts of money, stopped at the ends of the 32-bit range instead of wrapping.</summary>
    public static int AddSaturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Reloads <see cref="money"/> from "Money" (default 0).</summary>
    public static void SetMoney() => money = Prefs.GetInt(PrefKeys.Money, 0);

    /// <summary>
    /// Derives <see cref="robotmaxdiffs"/> (a new array), <see cref="maxrobot"/> and
    /// <see cref="maxlvlrobot"/> from an unlock count: robot i's highest unlocked difficulty is that
    /// of its last level within the first <paramref name="curmaxdiff"/> levels, -1 when it has none.
    /// </summary>
    /// <remarks>
    /// Counts outside the ladder: a count below 1 is taken as 1 (a fresh
    /// start: robot 0 at difficulty 0) and a count above 4 × <paramref name="robotcount"/> as
    /// 4 × <paramref name="robotcount"/> (everything unlocked), so every derived value is a valid robot
    /// index or difficulty. Valid counts give the ladder's exact values. A
    /// <paramref name="robotcount"/> below 1 has no valid index at all: <see cref="robotmaxdiffs"/>
    /// becomes an empty array, <see cref="maxrobot"/> -1 (none unlocked) and <see cref="maxlvlrobot"/>
    /// 0; callers with an empty robot table must not index it.
    /// </remarks>
    public static void CalculateMax(int curmaxdiff, int robotcount)
    {
        if (robotcount < 1)
        {
            robotmaxdiffs = [];
            maxrobot = -1;
            maxlvlrobot = 0;
            return;
        }
        long levels = 4L * robotcount;
        curmaxdiff = (int)Math.Clamp(curmaxdiff, 1L, levels);

        robotmaxdiffs = new int[robotcount];
        int q = curmaxdiff / robotcount;
        int rem = curmaxdiff % robotcount;
        maxrobot = q != 0 ? robotcount - 1 : curmaxdiff - 1;
        maxlvlrobot = rem != 0 ? rem - 1 : maxrobot;
        for (int i = 0; i < robotcount; i++)
            robotmaxdiffs[i] = q - 1 + (i <= rem - 1 ? 1 : 0);
    }
}
