using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Scenes;
using static LaserDuel.Game.Screens.DifficultyManager;

namespace LaserDuel.Game.Screens;

/// <summary>A robot's card on the opponent and result screens: a backdrop by difficulty, the head over it and the name below.</summary>
public static class PortraitCard
{
    public readonly record struct Widgets(Image Background, Image Head, Text Name);

    public static Widgets Build(GameArt art, GameObject parent, Vector2 position)
    {
        var bg = Kit.Image(parent, "Portrait", art.PortraitBackgrounds[0], Kit.Center, position);
        var head = Kit.Image(bg.GameObject, "Head", null, Kit.Center, Vector2.Zero);
        var name = Kit.Text(parent, "Robot Name", "", 56f, Kit.Center, position + new Vector2(0f, -205f), new Vector2(640f, 72f),
            color: Kit.Accent, bold: true);
        return new Widgets(bg, head, name);
    }

    /// <summary>The ladder's robots as the screens show them, in roster order.</summary>
    public static List<RobotPortrait> Roster(GameArt art)
    {
        var list = new List<RobotPortrait>(RobotRoster.Count);
        for (int i = 0; i < RobotRoster.Count; i++) list.Add(new RobotPortrait(RobotRoster.Robots[i].Name, art.EnemyPortraits[i]));
        return list;
    }
}
