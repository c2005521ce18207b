/*
 * Checks the engine's rotations and random numbers against results worked out by hand. The
 * transform tests turn angles into a rotation and back, then hang a child under a turned parent
 * and compare world positions. The random test runs two sources of one seed side by side, so a
 * draw from one needs its twin from the other.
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
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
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
        // Half a turn about Y flips the child's x offset: 5 - 1 = 4. The step of 2 along its own x
        // below therefore ends at world x 4 - 2 = 2.
        Assert.True(Vector3.Distance(new Vector3(4f, 1.5f, 0f), gun.Transform.Position) < 1e-5f);
        Assert.Equal(new Vector3(0f, 180f, 0f), root.Transform.EulerAngles);
        gun.Transform.Translate(new Vector3(2f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 0f), gun.Transform.Position) < 1e-5f);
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
            // The result is not needed, but b must make the same draws as a or the next integers
            // would differ.
            b.Range(0.6f, 1.4f);
            Assert.InRange(f, 0.6f, 1.4f);
            min = MathF.Min(min, a.Value); max = MathF.Max(max, b.Value);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            b.InsideUnitSphere();
        }
        // The upper end of an integer range is left out, so 4 must not turn up.
        Assert.Equal(new[] { 0, 1, 2, 3 }, ints.OrderBy(i => i));
        Assert.Equal(5, new RandomSource(1).Range(5, 5));
        Assert.True(min < 0.001f && max > 0.999f);
    }
}
