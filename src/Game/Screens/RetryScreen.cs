/*
 * Lays out a finished match's screen by letting ResultScreen.Build make the common parts, then
 * hanging the two buttons and the replay control on the Ui and Changer it returns.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Game.Screens;

/// <summary>The defeat and draw screens: the result without a money line, retry (the arena again) or the menu.</summary>
public static class RetryScreen
{
    public static void Build(Scene scene, GameContent content, GameOptions options, Replays.ReplayLibrary replays, Sprite caption,
        Engine.Audio.AudioClip sting)
    {
        var parts = ResultScreen.Build(scene, content, replays, caption, sting, moneyLine: false);
        // Shared by both buttons and the replay control; centres 460 apart and widths of 400 leave
        // a gap of 60 between the buttons.
        const float row = 50f;
        // Kept in a variable because AutoPress and Kit.Focus below both need this button.
        var retry = Kit.Button(content.Art, parts.Ui, "Retry", "RETRY", Kit.Bottom, new Vector2(-230f, row), new Vector2(400f, ResultScreen.RowHeight),
            () => parts.Changer.SceneChange(4), Key.Enter, Key.R);
        Kit.Button(content.Art, parts.Ui, "Menu", "MENU", Kit.Bottom, new Vector2(230f, row), new Vector2(400f, ResultScreen.RowHeight),
            () => parts.Changer.SceneChange(1), Key.Escape);
        ResultScreen.WatchReplay(content.Art, parts.Ui, parts.Changer, replays, scene.Index, row);
        AutoPress.When(options, retry, 2f);
        Kit.Focus(parts.Ui, retry, Kit.AfterMatch);
    }
}
