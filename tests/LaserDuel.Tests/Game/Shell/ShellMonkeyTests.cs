using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>Random clicks, touches and keys on every shell scene: nothing throws, and each visit leaves at most once.</summary>
public sealed class ShellMonkeyTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    public void RandomInputNeverThrowsNorLoadsTwice(int scene)
    {
        // The fixed seed repeats the same run, so a failure can be reproduced.
        var rng = new Random(scene + 17);
        int events = 0;
        while (events < 600)
        {
            var host = ShellHost.Game(scene, out var loads, seed: rng.Next());
            for (int frame = 0; frame < 400 && !host.LoadPending && loads.Count == 0 && !host.QuitRequested; frame++)
            {
                events += Poke(host, rng);
                // About one frame in four is three times as long.
                host.Step(rng.Next(4) == 0 ? 1f / 20f : Dt);
            }
            // the scene reached settles without being asked again
            host.Input.SetPointer(0, Vector2.Zero, false);
            foreach (var k in Enum.GetValues<Key>()) if (k is not (Key.None or Key.Count)) host.Input.SetKey(k, false);
            // A second without input would bring out a second load.
            host.Frames(60, Dt);
            Assert.True(loads.Count <= 1, $"scene {scene} loaded {string.Join(", ", loads)}");
        }
    }

    /// <summary>One random act: a click on a button or anywhere, a touch, a key going down or up. Returns 1 for an act.</summary>
    static int Poke(SceneHost host, Random rng)
    {
        var input = host.Input;
        switch (rng.Next(6))
        {
            case 0:
                input.Tap(0, new Vector2(rng.Next(host.ScreenWidth), rng.Next(host.ScreenHeight)));
                return 1;
            case 1:
                var buttons = host.Current.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null
                    && o.GetComponent<RectTransform>() != null).ToList();
                // Nothing was done, so it does not count towards the 600.
                if (buttons.Count == 0) return 0;
                var rt = buttons[rng.Next(buttons.Count)].GetComponent<RectTransform>();
                input.SetPointer(0, rt.CanvasRect.Center * rt.GameObject.Root.GetComponent<Canvas>().Scale, rng.Next(2) == 0);
                return 1;
            case 2:
                input.SetPointer(1 + rng.Next(3), new Vector2(rng.Next(host.ScreenWidth), rng.Next(host.ScreenHeight)), rng.Next(2) == 0);
                return 1;
            case 3:
            case 4:
                // The range leaves out Count, and two in three are presses.
                input.SetKey((Key)rng.Next(1, (int)Key.Count), rng.Next(3) > 0);
                return 1;
            default:
                return 0;
        }
    }
}
