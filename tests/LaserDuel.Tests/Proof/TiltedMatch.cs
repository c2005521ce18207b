using System.Globalization;
using System.Numerics;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;
using LaserDuel.Tests.Game.Replays;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// A versus match between two autopilots whose robots lean a few degrees and are stretched, so every
/// shot leaves its gun at an angle no content of today uses: a world placement through a tilted,
/// scaled parent, Euler angles out of a turned rotation, shots flying on a slant. Prints the
/// checksum of every frame until the match is over or the frames are done, then how many frames
/// had a shot in flight on a slant.
/// </summary>
static class TiltedMatch
{
    public const string SlantedLine = "slanted: ";

    public static int Print(int frames, TextWriter output)
    {
        var rig = new MatchRig(MatchMode.Versus, seed: 21, autoplay: true);
        foreach (var o in rig.Scene.Objects)
        {
            if (o.Name != "Rig") continue;
            o.Transform.LocalEulerAngles = new Vector3(3f, 0f, 4f);
            o.Transform.LocalScale = new Vector3(1.15f, 0.9f, 1f);
        }
        int slanted = 0;
        for (int i = 0; i < frames && rig.Match != null; i++)
        {
            rig.Step();
            if (rig.Match == null) break;
            output.WriteLine(rig.Match.Checksum().ToString("x16", CultureInfo.InvariantCulture));
            foreach (var o in rig.Scene.Objects)
                if (o.GetComponent<Bullet>() != null && o.Transform.Right.Y != 0f) { slanted++; break; }
        }
        output.WriteLine(SlantedLine + slanted.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
