/*
 * Fills its widgets once, at start, from the match values held in CurValues, which must therefore
 * be set before this screen starts.
 */
using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using static LaserDuel.Game.Screens.DifficultyManager;

namespace LaserDuel.Game.Screens;

/// <summary>The result screen: the money just earned (when it has a money line) and the opponent that was played.</summary>
public sealed class Victory : Behaviour
{
    public Text moneytext;
    public Text enemybotnametext;
    public Image enemybotportrait;
    public List<Sprite> enemybotportraitbgs = new();
    public Image enemybotportraitbg;
    public List<RobotPortrait> robots = new();

    protected override void OnStart()
    {
        // Null on a screen built without a money line.
        if (moneytext != null) moneytext.Content = "+" + CurValues.lastearned.ToString(CultureInfo.InvariantCulture);
        enemybotnametext.Content = robots[CurValues.currobot].Name;
        enemybotportrait.Sprite = robots[CurValues.currobot].HeadImg;
        // `curdiff` is the index, so the list needs a background for each difficulty, in order.
        enemybotportraitbg.Sprite = enemybotportraitbgs[CurValues.curdiff];
        // Comes after the sprite is assigned, because the size is taken from it.
        enemybotportrait.SetNativeSize();
    }
}
