using LaserDuel.Engine.Core;
using LaserDuel.Game.Screens;

namespace LaserDuel.Game.Scenes;

/// <summary>Scene 14: a drawn duel (no money line); retry the same robot or go to the menu.</summary>
public static class DrawScene
{
    public static void Build(Scene scene, GameContent content, GameOptions options, Replays.ReplayLibrary replays) =>
        RetryScreen.Build(scene, content, options, replays, content.Art.DrawBanner);
}
