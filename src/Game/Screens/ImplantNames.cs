using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Screens;

/// <summary>
/// On the opponent screen, the implant under the pointer is named (and what it does) in the line
/// under the robot's sockets; with the pointer elsewhere the line says what the sockets show.
/// </summary>
public sealed class ImplantNames : Behaviour
{
    public const string Idle = "What this robot carries at this difficulty";

    public DifficultyManager dm;
    public Text note;
    /// <summary>The line for each implant picture's template.</summary>
    public Dictionary<Template, string> names = new();
    public Color plain = Color.White, named = Color.White;

    readonly List<Collider> _hits = new();

    protected override void OnFrame()
    {
        string line = Under(Scene.Host.Input.PrimaryPosition);
        note.Content = line ?? Idle;
        note.Color = line == null ? plain : named;
    }

    string Under(System.Numerics.Vector2 screen)
    {
        if (Scene.Host.Input.Pointers.Count == 0) return null;
        PointerWorld.CollidersUnder(Scene, screen, _hits);
        if (_hits.Count == 0) return null;
        // the sockets show the defence implants, then the gun implants, of the robot at its difficulty
        var imps = dm.robotimplants[CurValues.currobot * 4 + Math.Max(CurValues.curdiff, 0)].imps;
        for (int k = 0; k < dm.defslots.Count + dm.gunslots.Count && k < imps.Count; k++)
        {
            var socket = k < dm.defslots.Count ? dm.defslots[k] : dm.gunslots[k - dm.defslots.Count];
            if (socket.curobj == null || imps[k] == null) continue;
            foreach (var c in _hits)
                for (var o = c.GameObject; o != null; o = o.Parent)
                    if (o == socket.curobj) return names.GetValueOrDefault(imps[k]);
        }
        return null;
    }
}
