using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Versus;

/// <summary>When a versus match ends, says under the victory picture which side won, in that side's colour.</summary>
public sealed class WinnerLine : Behaviour
{
    public VersusGameManager gm;
    public VersusPlayer left, right;
    [MatchConstant] public string leftname = "PLAYER 1", rightname = "PLAYER 2";
    [Cosmetic("the winner line's colours")] public Engine.Rendering.Color leftcolor = Engine.Rendering.Color.White, rightcolor = Engine.Rendering.Color.White;
    public Text text;

    protected override void OnStart() => text.GameObject.SetActive(false);

    protected override void OnFrame()
    {
        if (!gm.GameEnd || text.GameObject.ActiveSelf) return;
        // the side still standing won
        bool leftWon = !left.destroyed;
        text.Content = (leftWon ? leftname : rightname) + " WINS";
        text.Color = leftWon ? leftcolor : rightcolor;
        text.GameObject.SetActive(true);
    }
}
