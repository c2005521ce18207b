namespace LaserDuel.Game.Progress;

// Placeholder until the progress record lands.
public static class CurValues
{
    public static Engine.Storage.PreferenceStore Prefs;
    public static int curdiff;
    public static int currobot = 19;
    public static int maxrobot;
    public static int maxlvlrobot;
    public static int[] robotmaxdiffs;
    public static int money;
    public static int lastearned;
    public static void SetMoney() => money = Prefs?.GetInt("Money") ?? 0;
    public static void ChangeMoney(int change) { if (money == 0) SetMoney(); lastearned = change; money += change; Prefs?.SetInt("Money", money); }
    public static void CalculateMax(int curmaxdiff, int robotcount)
    {
        curmaxdiff = Math.Clamp(curmaxdiff, 1, 4 * robotcount);
        robotmaxdiffs = new int[robotcount];
        int q = curmaxdiff / robotcount, rem = curmaxdiff % robotcount;
        maxrobot = q != 0 ? robotcount - 1 : curmaxdiff - 1;
        maxlvlrobot = rem != 0 ? rem - 1 : maxrobot;
        for (int i = 0; i < robotcount; i++) robotmaxdiffs[i] = q - 1 + (i <= rem - 1 ? 1 : 0);
    }
}
