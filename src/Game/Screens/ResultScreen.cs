using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Screens;

/// <summary>What the win, defeat and draw scenes share: the arena of the duel behind, the result caption and the opponent's card.</summary>
public static class ResultScreen
{
    public readonly record struct Parts(GameObject Ui, MainMenu Changer);

    /// <param name="moneyLine">Show "+" and the money just earned.</param>
    /// <param name="sting">The phrase the screen opens with.</param>
    public static Parts Build(Scene scene, GameContent content, ReplayLibrary replays, Sprite caption, AudioClip sting, bool moneyLine)
    {
        var art = content.Art;
        // a result scene opened straight from the command line has no match before it
        MatchSetup.EnsureChoice(scene.Host.Prefs, RobotRoster.Count);
        int d = CurValues.curdiff;

        var (back, ui, changer) = Kit.Screen(scene, art, art.ArenaBackgrounds[d]);
        Kit.FillImage(back, "Shade", null, new Color(0f, 0f, 0.02f, 0.6f));
        Kit.MoneyText(art, ui, Kit.TopRight, new Vector2(-40f, -48f));

        Kit.Image(ui, "Caption", caption, Kit.Top, new Vector2(0f, -10f));
        var card = PortraitCard.Build(art, ui, new Vector2(0f, 110f));
        Kit.Text(ui, "Difficulty", RobotRoster.DifficultyNames[d] + " DUEL", 30f, Kit.Center, new Vector2(0f, -150f), new Vector2(600f, 44f),
            color: GameArt.DifficultyColors[d], bold: true);

        Text money = null;
        if (moneyLine)
        {
            money = Kit.Text(ui, "Earned", "", 64f, Kit.Center, new Vector2(150f, -240f), new Vector2(360f, 80f), TextAlign.Left, Kit.Gold, bold: true);
            Kit.Image(ui, "Coin", art.Coin, Kit.Center, new Vector2(-75f, -240f));
        }
        var sound = scene.CreateObject("Sting");
        sound.AddComponent(new ResultSting { audiosource = sound.AddComponent(new AudioSource()), sting = sting });
        scene.CreateObject("Victory").AddComponent(new Victory
        {
            moneytext = money, enemybotnametext = card.Name, enemybotportrait = card.Head, enemybotportraitbg = card.Background,
            enemybotportraitbgs = [.. art.PortraitBackgrounds], robots = PortraitCard.Roster(art),
        });
        return new Parts(ui, changer);
    }

    /// <summary>The height of a result screen's row of buttons.</summary>
    public const float RowHeight = 120f;

    /// <summary>
    /// "Watch replay" (V): the match just played, in the arena again; this screen follows it. It stands
    /// in the screen's row of buttons (whose bottom is <paramref name="rowY"/> above the screen's), at the
    /// row's height, so its key hint sits where theirs do.
    /// </summary>
    public static void WatchReplay(GameArt art, GameObject ui, MainMenu changer, ReplayLibrary replays, int here, float rowY)
    {
        if (replays.Last is not { Start.Mode: MatchMode.Arena } last) return;
        Kit.Button(art, ui, "Watch Replay", "WATCH REPLAY", Kit.BottomRight, new Vector2(-40f, rowY), new Vector2(420f, RowHeight), () =>
        {
            replays.Queue(last, here);
            changer.SceneChange(SceneList.ArenaIndex);
        }, Key.V);
    }
}
