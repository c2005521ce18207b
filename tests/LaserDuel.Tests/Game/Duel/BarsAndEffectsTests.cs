/*
 * Checks the health and energy bars, the explosion and laser animations and the camera shake
 * without loading the arena. Host makes a headless host with a single scene from a build callback;
 * Bars and Effect use it and hand back the components that the callback stored in their locals.
 * Tests then change a value, step the host by a chosen time and look at sprites, triggers or
 * positions. Exact step lengths matter, since the expected pictures and lifetimes are counted in
 * frames.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>The segmented bars of the duel screen and the three effects, each in a small scene of its own.</summary>
public sealed class BarsAndEffectsTests
{
    static SceneHost Host(Action<Scene> build)
    {
        var host = new SceneHost([new SceneDefinition("Test", build)], PreferenceStore.InMemory(), new Log { Output = null }, 5);
        host.LoadSceneNow(0);
        return host;
    }

    static (SceneHost, HealthBar, EnergyBar) Bars()
    {
        // Filled in by the build callback, which runs while Host loads the scene, so both are set
        // by the time they are used below.
        HealthBar health = null;
        EnergyBar energy = null;
        var art = DuelArena.Content.Art;
        var host = Host(s =>
        {
            var hud = Kit.Canvas(s);
            health = DuelHud.HealthBar(art, hud, Kit.TopLeft, Vector2.Zero, mirrored: false);
            energy = DuelHud.EnergyBar(art, hud, Kit.TopLeft, new Vector2(0f, -60f), mirrored: false);
            // A sprite object of its own lets the tests check by identity which picture a segment
            // shows. It is set during the build, ahead of the first frame.
            health.yhp = DuelArena.Pic("yhp");
            DuelArena.TellApart(energy);
        });
        host.Step(1f / 60f);
        return (host, health, energy);
    }

    /// <summary>
    /// The rows fix the rounding. 8 of 16 is worth 12.5 segments and lights 13, while 24 of 25 is
    /// worth 24 and lights 25. A level of 1 in 100 still lights one segment, but 0.5 in 16 lights
    /// none, although it is the larger share. Negative levels light nothing.
    /// </summary>
    [Theory]
    [InlineData(16f, 16f, 25)]
    [InlineData(8f, 16f, 13)]
    [InlineData(15f, 16f, 24)]
    [InlineData(24f, 25f, 25)]
    [InlineData(1f, 100f, 1)]
    [InlineData(0.5f, 16f, 0)]
    [InlineData(0f, 16f, 0)]
    [InlineData(-3f, 16f, 0)]
    [InlineData(999f, 999f, 25)]
    public void TheHealthBarLightsTheSegmentsUpToTheLevel(float hp, float maxhp, int lit)
    {
        var (_, health, _) = Bars();
        health.ChangeHp(hp, maxhp);
        Assert.Equal(Enumerable.Range(0, 25).Select(i => i < lit), health.bars.Select(b => b.active));
        Assert.All(health.bars, b => Assert.Same(health.yhp, b.img.Sprite));
    }

    /// <summary>
    /// Explosive shots take the top places of the full bar, not of the lit part. With 5 of 6 left
    /// and 1 explosive, that one is segment 5, which is already unlit, so the pattern is "Yyyyy-".
    /// With 3 left and 6 explosive, all three lit segments are marked. Unlit segments show the
    /// plain pictures, and an explosive count above the maximum marks the whole bar.
    /// </summary>
    [Theory]
    [InlineData(6f, 6f, 2f, "Yyyyee")]
    [InlineData(5f, 6f, 1f, "Yyyyy-")]
    [InlineData(6f, 6f, 0f, "Yyyyyy")]
    [InlineData(6f, 6f, 7f, "Eeeeee")]
    [InlineData(3f, 6f, 6f, "Eee---")]
    [InlineData(0f, 6f, 3f, "_-----")]
    [InlineData(-1f, 6f, 0f, "_-----")]
    [InlineData(1f, 6f, 0f, "Y-----")]
    public void TheEnergyBarLightsTheShotsLeftAndMarksTheExplosiveOnes(float hp, float maxhp, float exhp, string pattern)
    {
        var (_, _, energy) = Bars();
        energy.ChangeEnergy(hp, maxhp, exhp);
        Assert.Equal(pattern, DuelArena.Pattern(energy));
    }

    /// <summary>
    /// One letter per segment, segment 0 first. A trigger stays set until the host steps, so this
    /// has to be read between the change and the next step.
    /// </summary>
    static (string appear, string disappear) Fired(IEnumerable<Bar> bars) =>
        (string.Concat(bars.Select(b => b.anim.IsTriggerSet("Appear") ? 'A' : '.')),
         string.Concat(bars.Select(b => b.anim.IsTriggerSet("Disappear") ? 'D' : '.')));

    [Fact]
    public void SegmentsAnimateOnlyWhenTheyChange()
    {
        var (host, health, energy) = Bars();
        string none25 = new('.', 25), none6 = new('.', 6);
        // 8 of 16 keeps segments 0 to 12 lit, so the upper 12 are the ones that change.
        string top12 = new string('.', 13) + new string('x', 12);

        health.ChangeHp(16, 16); // lit from the start: nothing to show
        Assert.Equal((none25, none25), Fired(health.bars));
        health.ChangeHp(8, 16);
        Assert.Equal((none25, top12.Replace('x', 'D')), Fired(health.bars));
        // The step uses up the triggers just set; without it the repeated call below would seem to
        // fire them again.
        host.Step(1f / 60f);
        health.ChangeHp(8, 16);
        Assert.Equal((none25, none25), Fired(health.bars));
        health.ChangeHp(16, 16);
        Assert.Equal((top12.Replace('x', 'A'), none25), Fired(health.bars));

        energy.ChangeEnergy(0, 6, 3);
        Assert.Equal((none6, "DDDDDD"), Fired(energy.bars));
        host.Step(1f / 60f);
        energy.ChangeEnergy(0, 6, 3);
        Assert.Equal((none6, none6), Fired(energy.bars));
        energy.ChangeEnergy(6, 6, 2);
        Assert.Equal(("AAAAAA", none6), Fired(energy.bars));
        host.Step(1f / 60f);
        energy.ChangeEnergy(6, 6, 0); // pictures change, the lit state does not
        Assert.Equal((none6, none6), Fired(energy.bars));
        Assert.Equal("Yyyyyy", DuelArena.Pattern(energy));
    }

    static List<Sprite> Frames(int n) => Enumerable.Range(0, n).Select(i => DuelArena.Pic("frame " + i)).ToList();

    static (SceneHost host, FrameAnimation effect) Effect(string kind, int frames)
    {
        FrameAnimation effect = null;
        var host = Host(s =>
        {
            if (kind == "explosion")
                effect = s.Instantiate(RobotFactory.ExplosionTemplate(Frames(frames)), Vector3.Zero, Vector3.Zero).GetComponent<ExplosionEffect>();
            else
            {
                // The first and last lists get the full length, so the laser has as many pictures
                // in red as in blue.
                var laser = s.Instantiate(RobotFactory.LaserTemplate(Frames(frames), Frames(1), Frames(1), Frames(frames)), Vector3.Zero, Vector3.Zero)
                    .GetComponent<LaserEffect>();
                if (kind == "laser") laser.sprites = laser.redsprites; // as a shooter does; left alone it plays blue
                effect = laser;
            }
        });
        return (host, effect);
    }

    /// <summary>
    /// Looks the picture up in the list now playing, so one from another list gives -1.
    /// </summary>
    static int Shown(FrameAnimation e) => e.sprites.IndexOf(e.Renderer.Sprite);

    /// <summary>
    /// At 0.02 s a step, picture 0 shows for two steps and the other five for three each: 2 + 5 * 3
    /// = 17. The 18th step removes the object.
    /// </summary>
    [Theory]
    [InlineData("explosion")]
    [InlineData("laser")]
    [InlineData("laser left blue")]
    public void ASixFrameEffectAtFiftyFramesASecondLivesEighteenFrames(string kind)
    {
        var (host, e) = Effect(kind, 6);
        var shown = new List<int>();
        for (int i = 0; i < 17; i++)
        {
            host.Step(0.02f);
            shown.Add(Shown(e));
        }
        Assert.Equal([0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5], shown);
        Assert.Contains(e.GameObject, host.Current.Objects);
        host.Step(0.02f);
        Assert.DoesNotContain(e.GameObject, host.Current.Objects);
        if (e is LaserEffect laser) Assert.Same(kind == "laser" ? laser.redsprites : laser.bluesprites, laser.sprites);
    }

    /// <summary>
    /// A step of 0.2 s is longer than three pictures last in the test above, yet it moves on by
    /// one, so a slow frame skips no picture.
    /// </summary>
    [Theory]
    [InlineData("explosion")]
    [InlineData("laser")]
    public void ALongFrameAdvancesOnePictureOnly(string kind)
    {
        var (host, e) = Effect(kind, 6);
        host.Step(0.2f);
        Assert.Equal(1, Shown(e));
        host.Step(0.2f);
        Assert.Equal(2, Shown(e));
    }

    /// <summary>
    /// The only picture lasts two steps of 0.02 s, and the third, when the next would be due,
    /// removes the object.
    /// </summary>
    [Theory]
    [InlineData("explosion")]
    [InlineData("laser")]
    public void ASingleFrameEffectShowsForOnePeriod(string kind)
    {
        var (host, e) = Effect(kind, 1);
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(0, Shown(e));
        Assert.Contains(e.GameObject, host.Current.Objects);
        host.Step(0.02f);
        Assert.DoesNotContain(e.GameObject, host.Current.Objects);
    }

    [Fact]
    public void ARestartedShakeRunsAnotherHalfSecondAndEndsAtRest()
    {
        CameraShake shake = null;
        var rest = new Vector3(1f, 2f, -10f);
        var host = Host(s =>
        {
            var cam = Kit.Camera(s);
            // The camera is placed before the shake is added, as originalPos is expected to hold
            // this position.
            cam.Transform.LocalPosition = rest;
            shake = cam.GameObject.AddComponent(new CameraShake());
        });
        host.Step(1f / 60f);
        var cam = shake.Transform;

        shake.shakeDuration = 0.5f;
        for (int i = 0; i < 12; i++)
        {
            host.Step(1f / 60f);
            Assert.NotEqual(rest, cam.LocalPosition);
            // The distance is taken from the rest position on each frame, so offsets must not add
            // up over time; the small extra allows for float rounding.
            Assert.True(Vector3.Distance(rest, cam.LocalPosition) <= 0.7f + 1e-5f);
        }
        // 12 frames have used 0.2 s of the first half second. Setting the field again replaces the
        // 0.3 s left and does not add to it, so about 30 more frames follow.
        shake.shakeDuration = 0.5f; // while still shaking
        int frames = 0;
        while (cam.LocalPosition != rest)
        {
            host.Step(1f / 60f);
            frames++;
        }
        // 0.5 s is 30 steps of a sixtieth; rounding in the repeated subtraction may cost one more.
        Assert.InRange(frames, 30, 31);
        Assert.Equal((rest, 0f), (shake.originalPos, shake.shakeDuration));

        cam.LocalPosition = Vector3.Zero; // at rest it holds the camera where it belongs
        host.Step(1f / 60f);
        Assert.Equal(rest, cam.LocalPosition);
    }
}
