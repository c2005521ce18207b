using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Game.Screens;

/// <summary>A square kit button showing an icon (the page and robot arrows) and its keys.</summary>
public static class IconButton
{
    public static Button Build(GameArt art, GameObject parent, Sprite icon, Vector2 at, float size, Action onClick, params Key[] keys)
    {
        var button = Kit.Button(art, parent, icon.Name, "", Kit.Center, at, new Vector2(size), onClick, keys);
        Kit.Image(button.GameObject, "Icon", icon, Kit.Center, new Vector2(0f, size * 0.1f), new Vector2(size * 0.7f));
        return button;
    }

    /// <summary>Page buttons answer a pad's shoulder buttons too (left back, right on), as their PgUp and PgDn keys.</summary>
    public static void PageByShoulders(Button previous, Button next)
    {
        previous.PadButtons.Add((Button.AnyPad, PadButton.LeftShoulder));
        next.PadButtons.Add((Button.AnyPad, PadButton.RightShoulder));
    }
}
