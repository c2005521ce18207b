using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The reward screen after a win that opened the next difficulty: the congratulation, the stars of
/// both difficulties and the implant that comes with the win, which the player really gets.
/// </summary>
public sealed class VictoryReward : Behaviour
{
    public Text text;
    public Image ls;
    public Image rs;
    public Image upg;
    public Text upgt;
    public List<Sprite> stars = new();
    public List<Sprite> upgrades = new();
    public List<string> texts = new();
    public List<string> diffnames = new() { "", "", "", "" };
    /// <summary>The implant given for each difficulty won, 0 to 2.</summary>
    public List<Shop.Implant> rewardimplants = new();

    protected override void OnStart()
    {
        diffnames[0] = "EASY";
        diffnames[1] = "NORMAL";
        diffnames[2] = "DIFFICULT";
        diffnames[3] = "IMPOSSIBLE";
        int d = CurValues.curdiff;
        if (d >= 3)
        {
            // the last difficulty opens nothing more
            text.Content = "Well done, you have won the " + diffnames[3] + " duel";
            ls.Sprite = stars[3];
            rs.GameObject.SetActive(false);
            upg.GameObject.SetActive(false);
            upgt.Content = "";
            return;
        }
        text.Content = "Well done, you have won the " + diffnames[d] + " duel, you can play the " + diffnames[d + 1]
                       + " duel and you get this implant to equip on your bot";
        ls.Sprite = stars[d];
        rs.Sprite = stars[d + 1];
        upg.Sprite = upgrades[d];
        upgt.Content = texts[d];
        Grant(rewardimplants[d]);
    }

    /// <summary>Adds the announced implant to the owned ones, once, as a purchase would.</summary>
    void Grant(Shop.Implant implant)
    {
        var owned = new List<string>(StringArrayPrefs.LoadStringArray(Prefs, Log, PrefKeys.UnlockedUpgrades));
        if (owned.Contains(implant.codename)) return;
        foreach (var n in implant.namestoremove) owned.Remove(n);
        owned.Add(implant.codename);
        StringArrayPrefs.StoreStringArray(Prefs, Log, PrefKeys.UnlockedUpgrades, owned.ToArray());
        SupersededSockets.Refit(Prefs, Log, implant.codename, implant.namestoremove);
    }
}
