using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Screens;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The whole game played with a pad's buttons alone, set in the input layer as the desktop sets a
/// real pad's: from the intro through the shop (an implant bought), the workshop (fitted) and a
/// whole match to its result screen, and on from there.
/// </summary>
public sealed class PadAloneTests
{
    const float Dt = 1f / 60f;
    const int Pad = 1;

    [Fact]
    public void A_player_with_only_a_pad_buys_fits_and_fights()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.Money, 1000);
        var host = ShellHost.Game(0, out var loads, prefs);
        var first = ImplantCatalogue.Kinds[0];

        void Press(PadButton b)
        {
            host.Input.SetPad(Pad, b, true);
            host.Step(Dt);
            host.Input.SetPad(Pad, b, false);
            host.Frames(3, Dt);
        }
        void Await(int scene, int guardFrames = 600)
        {
            for (int i = 0; i < guardFrames && host.Current.Index != scene; i++) host.Step(Dt);
            Assert.Equal(scene, host.Current.Index);
            host.Frames(30, Dt); // a screen takes presses a moment after it opens
        }
        string Focused() => host.Find<FocusNavigator>().Focused?.GameObject.Name;

        for (int i = 0; i < 3 && host.Current.Index == 0; i++) { Press(PadButton.A); host.Frames(60, Dt); }
        Await(1);
        Assert.Equal("PLAY", Focused());
        Press(PadButton.DPadDown);
        Press(PadButton.DPadRight);
        Assert.Equal("SHOP", Focused());
        Press(PadButton.A);

        Await(9);
        Press(PadButton.A); // the first cell
        for (int i = 0; i < 3; i++) Press(PadButton.StickRight);
        Assert.Equal("Buy", Focused());
        Press(PadButton.A);
        Assert.Equal([first.Codename], StringArrayPrefs.LoadStringArray(prefs, host.Current.Host.Log, PrefKeys.UnlockedUpgrades));
        Press(PadButton.B);

        Await(1);
        Press(PadButton.DPadDown);
        Press(PadButton.StickDown);
        Assert.Equal("WORKSHOP", Focused());
        Press(PadButton.A);

        Await(10);
        Press(PadButton.A); // the bought implant, in the first window cell
        Press(PadButton.DPadLeft);
        if (!first.Gun) Press(PadButton.DPadLeft);
        Press(PadButton.A);
        int socket = first.Gun ? 4 : 0;
        Assert.Equal(first.Codename, prefs.GetString(PrefKeys.Slot(socket), ""));
        Press(PadButton.B);

        Await(1);
        Press(PadButton.A);
        Await(3);
        Press(PadButton.A); // FIGHT
        Await(4);

        // shoot (X), and now and then jump (A), until the match is decided
        int[] results = [7, 8, 14];
        for (int i = 0; i < 3000 && Array.IndexOf(results, host.Current.Index) < 0; i++)
            Press(i % 3 == 2 ? PadButton.A : PadButton.X);
        Assert.Contains(host.Current.Index, results);
        int result = host.Current.Index;
        Await(result);
        Press(PadButton.A); // RETRY or CONTINUE, where the focus stands
        for (int i = 0; i < 120 && host.Current.Index == result; i++) host.Step(Dt);
        Assert.NotEqual(result, host.Current.Index);
    }
}
