/*
 * Builds on the shared result screen, then adds an unlock line and a Continue button, whose target
 * is picked here and followed on press. Robot and difficulty are read from CurValues, so those
 * must still describe the duel just won when Build runs.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;

namespace LaserDuel.Game.Scenes;

/// <summary>Scene 8: a won duel, with the money it paid. Continue opens the reward screen when the win opened a new difficulty, else the opponent screen.</summary>
public static class WinScene
{
    public static void Build(Scene scene, GameContent content, GameOptions options, Replays.ReplayLibrary replays)
    {
        var parts = ResultScreen.Build(scene, content, replays, content.Art.VictoryBanner, content.Sounds.WinSting, moneyLine: true);
        int r = CurValues.currobot, d = CurValues.curdiff;
        bool frontier = MatchSetup.IsFrontier(d, r);
        bool newDifficulty = frontier && r == RobotRoster.Count - 1 && d < 3;
        // The last robot at difficulty 3 has no successor, so that win shows no unlock line and
        // Continue goes to scene 3.
        if (frontier && !(r == RobotRoster.Count - 1 && d == 3))
        {
            // Past the last robot the index wraps to 0 and the difficulty rises: beating the last
            // one at difficulty 1 names robot 0 at difficulty 2.
            int next = (r + 1) % RobotRoster.Count, nextDiff = r == RobotRoster.Count - 1 ? d + 1 : d;
            Kit.Text(parts.Ui, "Unlocked", "UNLOCKED: " + RobotRoster.Robots[next].Name + " \u00B7 " + RobotRoster.DifficultyNames[nextDiff],
                32f, Kit.Center, new Vector2(0f, -325f), new Vector2(1000f, 50f), color: Kit.Accent, bold: true);
        }
        const float row = 40f;
        var go = Kit.Button(content.Art, parts.Ui, "Continue", "CONTINUE", Kit.Bottom, new Vector2(0f, row), new Vector2(420f, ResultScreen.RowHeight),
            () => parts.Changer.SceneChange(newDifficulty ? 6 : 3), Key.Enter, Key.Escape);
        ResultScreen.WatchReplay(content.Art, parts.Ui, parts.Changer, replays, scene.Index, row);
        AutoPress.When(options, go, 2f);
        Kit.Focus(parts.Ui, go, Kit.AfterMatch);
    }
}
