/*
 * Checks the rotation helpers, the transform hierarchy and the seeded random source, each against
 * an answer worked out another way: hand-placed points, mirror symmetry, a double-precision
 * calculation or a second source with the same seed. The hierarchy tests make objects in the
 * host's current scene, set local values parent by parent, and compare the world values read back.
 * Most float results get a small tolerance, while the half turn about Y must come out exact.
 */
using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Tests.Engine.Core;

public sealed class TransformAndRandomTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 180f, 45f)]
    public void EulerAnglesRoundTripThroughTheWorldRotation(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // Rotations are compared rather than angles, since different Euler angles can mean the
        // same turn. The sign of the dot is dropped because q and -q are one rotation; 0.9999 is
        // the cosine of half the angle between them, so about 1.6 degrees of error is let through.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ARobotTurnedAboutYFacesLeftAndMovesInItsOwnFrame()
    {
        var host = TestHost.Create(s => { });
        var root = host.Current.CreateObject("robot");
        root.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var gun = host.Current.CreateObject("gun", root);
        gun.Transform.LocalPosition = new Vector3(1f, 0.5f, 0f);
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), root.Transform.Right) < 1e-5f);
        // The half turn makes the gun's offset (1, 0.5, 0) into (-1, 0.5, 0), and the root's (5,
        // 1, 0) brings it to (4, 1.5, 0).
        Assert.True(Vector3.Distance(new Vector3(4f, 1.5f, 0f), gun.Transform.Position) < 1e-5f);
        Assert.Equal(new Vector3(0f, 180f, 0f), root.Transform.EulerAngles);
        // Translate moves along the gun's own axes, so +2 on x takes the world x from 4 down to 2.
        gun.Transform.Translate(new Vector3(2f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 0f), gun.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    [InlineData(-37.5f)]
    [InlineData(123.25f)]
    public void ATurnAboutYIsAnExactMirror(float tilt)
    {
        var facingRight = Rotations.FromEuler(new Vector3(0f, 0f, tilt));
        var facingLeft = Rotations.FromEuler(new Vector3(0f, 180f, tilt));
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, new Vector3(0.3f, -1.7f, 0f) })
        {
            var a = Rotations.Rotate(axis, facingRight);
            var b = Rotations.Rotate(axis, facingLeft);
            // A half turn about Y takes (x, y, z) to (-x, y, -z). There is no tolerance here, so a
            // sine of 180 degrees that is only nearly zero would fail.
            Assert.Equal((-a.X, a.Y, -a.Z), (b.X + 0f, b.Y + 0f, b.Z + 0f));
        }
        var euler = Rotations.ToEuler(facingLeft);
        Assert.Equal((0f, 180f), (euler.X, euler.Y));
        // Angles come back from 0 up to 360: a tilt of -37.5 is read as 322.5.
        Assert.Equal(tilt < 0f ? tilt + 360f : tilt, euler.Z, 1e-4f);
    }

    /// <summary>Row-vector placement in double precision, turned z, then x, then y: the reference for the chain below.</summary>
    static double[] Reference(double[] p, Vector3 euler, Vector3 scale, Vector3 position)
    {
        double R(float d) => d * Math.PI / 180.0;
        // Scale comes before the turns, so it stretches along the object's own axes; the position
        // is added last and is neither scaled nor turned by this link.
        double[] v = [p[0] * scale.X, p[1] * scale.Y, p[2] * scale.Z];
        double cz = Math.Cos(R(euler.Z)), sz = Math.Sin(R(euler.Z)), cx = Math.Cos(R(euler.X)), sx = Math.Sin(R(euler.X)), cy = Math.Cos(R(euler.Y)), sy = Math.Sin(R(euler.Y));
        v = [v[0] * cz - v[1] * sz, v[0] * sz + v[1] * cz, v[2]];
        v = [v[0], v[1] * cx - v[2] * sx, v[1] * sx + v[2] * cx];
        v = [v[0] * cy + v[2] * sy, v[1], -v[0] * sy + v[2] * cy];
        return [v[0] + position.X, v[1] + position.Y, v[2] + position.Z];
    }

    [Fact]
    public void AChildOfATiltedScaledTurnedParentIsPlacedAsInDoublePrecision()
    {
        var host = TestHost.Create(s => { });
        var root = host.Current.CreateObject("robot");
        (Vector3 euler, Vector3 scale, Vector3 position)[] chain =
        [
            (new Vector3(0f, 180f, 0f), new Vector3(1f, 1f, 1f), new Vector3(5f, 1f, 0f)),
            (new Vector3(3f, 0f, 4f), new Vector3(1.15f, 0.9f, 1f), new Vector3(0f, 0.4f, 0f)),
            (new Vector3(0f, 0f, -7.5f), new Vector3(0.8f, 0.8f, 1f), new Vector3(0.2f, 0.9f, 0f)),
        ];
        var t = root.Transform;
        for (int i = 0; i < chain.Length; i++)
        {
            // The first entry sets the root itself; each later one becomes a child of the link
            // before, so its values are relative to that link.
            if (i > 0) t = host.Current.CreateObject("part " + i, t).Transform;
            t.LocalEulerAngles = chain[i].euler;
            t.LocalScale = chain[i].scale;
            t.LocalPosition = chain[i].position;
        }
        var gun = host.Current.CreateObject("gun", t).Transform;
        gun.LocalPosition = new Vector3(1f, 0.3f, 0f);

        double[] want = [1.0, 0.3, 0.0];
        // The point climbs from the innermost link to the root, hence the reversed loop. In the
        // first pass (1, 0.3, 0) is scaled to (0.8, 0.24, 0), turned by -7.5 degrees and moved to
        // about (1.024, 1.034, 0), which the next link then takes as its local point.
        for (int i = chain.Length - 1; i >= 0; i--) want = Reference(want, chain[i].euler, chain[i].scale, chain[i].position);
        var got = gun.Position;
        Assert.True(Math.Abs(got.X - want[0]) < 1e-5 && Math.Abs(got.Y - want[1]) < 1e-5 && Math.Abs(got.Z - want[2]) < 1e-5, $"{got} is not ({want[0]}, {want[1]}, {want[2]})");

        // the way back: a world place set under the chain lands there
        var target = new Vector3(2.5f, -1.25f, 0.5f);
        gun.Position = target;
        Assert.True(Vector3.Distance(target, gun.Position) < 1e-5f);
        // and a shot taken at the gun's world angles flies along the gun's own right axis
        var shot = host.Current.CreateObject("shot").Transform;
        // The shot has no parent, so its local angles are its world angles.
        shot.LocalEulerAngles = gun.EulerAngles;
        Assert.True(Vector3.Distance(gun.Right, shot.Right) < 1e-5f, $"{gun.Right} against {shot.Right}");
    }

    [Fact]
    public void RandomRangesKeepTheirEndsAndRepeatForASeed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var ints = new HashSet<int>();
        float min = 1f, max = 0f;
        for (int i = 0; i < 20000; i++)
        {
            int n = a.Range(0, 4);
            Assert.Equal(n, b.Range(0, 4));
            ints.Add(n);
            float f = a.Range(0.6f, 1.4f);
            // Every draw from one source is matched by the other even when the result is thrown
            // away; a skipped draw would put the two out of step and fail the integer comparison
            // on a later pass.
            b.Range(0.6f, 1.4f);
            Assert.InRange(f, 0.6f, 1.4f);
            min = MathF.Min(min, a.Value); max = MathF.Max(max, b.Value);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            b.InsideUnitSphere();
        }
        // The upper end of an integer range is left out, and an empty range such as 5 to 5 gives
        // its lower end.
        Assert.Equal(new[] { 0, 1, 2, 3 }, ints.OrderBy(i => i));
        Assert.Equal(5, new RandomSource(1).Range(5, 5));
        Assert.True(min < 0.001f && max > 0.999f);
    }
}
