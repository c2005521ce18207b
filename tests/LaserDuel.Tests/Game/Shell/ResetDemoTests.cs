/*
 * Checks when stored progress is wiped and when it survives. Each test starts from the same four
 * saved preferences and reads how many remain: 0 means wiped, 4 means untouched. The first two
 * tests put a lone ResetDemo into a one-scene host, while the last two run the game's own scene 12
 * through ShellHost and drive it with keys.
 */
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

public sealed class ResetDemoTests
{
    /// <summary>
    /// Holds four keys, the 4 that the tests compare Count with, so a key added here changes those
    /// numbers too. Saving last lets a later IsDirty check speak only of what the scene did.
    /// </summary>
    static PreferenceStore Progress()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("Money", 500);
        prefs.SetInt("MaxDifficulty", 7);
        prefs.SetString("Slot0", "armor");
        prefs.SetInt("MusicEnabled", 0);
        prefs.Save();
        return prefs;
    }

    [Theory]
    [InlineData("Last Victory", true)]
    [InlineData("last victory", false)]
    [InlineData("LAST VICTORY", false)]
    [InlineData("Last Victory ", false)]
    [InlineData("Main Menu", false)]
    public void OnlyTheSceneNamedLastVictoryWipesWhenItStarts(string name, bool wiped)
    {
        var prefs = Progress();
        // The scene's name is the one thing that differs between the cases, so case and a trailing
        // space are shown to matter.
        var host = new SceneHost([new SceneDefinition(name, scene => scene.CreateObject("Reset").AddComponent(new ResetDemo()))],
            prefs, new Log { Output = null });
        host.LoadSceneNow(0);
        host.Step(1f / 60f);
        Assert.Equal(wiped ? 0 : 4, prefs.Count);
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void ResetWipesAndSavesInAnyScene()
    {
        var prefs = Progress();
        var host = new SceneHost([new SceneDefinition("Settings", scene => scene.CreateObject("Reset").AddComponent(new ResetDemo()))],
            prefs, new Log { Output = null });
        host.LoadSceneNow(0);
        host.Step(1f / 60f);
        // A scene named Settings does not wipe by starting, so the empty store below comes from
        // this call.
        host.Current.FindComponent<ResetDemo>().Reset();
        Assert.Equal(0, prefs.Count);
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void TheEndingKeepsEverythingAndItsMusicFollowsTheSetting()
    {
        var prefs = Progress();
        var host = ShellHost.Game(12, out var loads, prefs);
        Assert.NotEqual(ResetDemo.WipingScene, host.Current.Name);
        host.Frames(30, 1f / 60f);
        Assert.Equal(4, prefs.Count);
        var song = host.Current.Find("Celebration").GetComponent<AudioSource>();
        Assert.True(song.IsPlaying);
        // MusicEnabled is stored as 0, so the song runs but at zero volume.
        Assert.Equal(0f, song.Volume);
        // "Keep my robot" goes to the menu with the money still there
        host.Press(Key.Enter);
        host.Frames(30, 1f / 60f);
        Assert.Equal([1], loads);
        Assert.Equal("500", host.Current.FindWithTag("MoneyText").GetComponent<Text>().Content);
        // The fallback 1 differs from the stored 7, so a lost key would show.
        Assert.Equal(7, prefs.GetInt("MaxDifficulty", 1));
    }

    [Theory]
    [InlineData(Key.Y, true)]
    [InlineData(Key.Escape, false)]
    public void StartingOverAsksFirstAndOnlyYesWipes(Key answer, bool wiped)
    {
        var prefs = Progress();
        var host = ShellHost.Game(12, out var loads, prefs);
        host.Frames(30, 1f / 60f);
        // Y alone does nothing until the question is asked
        host.Press(Key.Y);
        host.Frames(5, 1f / 60f);
        Assert.Equal(4, prefs.Count);
        host.Press(Key.R);
        host.Frames(5, 1f / 60f);
        Assert.True(host.Current.Find("Confirm").ActiveInHierarchy);
        host.Press(answer);
        host.Frames(30, 1f / 60f);
        Assert.Equal(wiped ? 0 : 4, prefs.Count);
        Assert.Equal(wiped ? new[] { 1 } : Array.Empty<int>(), loads);
        if (!wiped) Assert.True(host.Current.Find("Choice").ActiveInHierarchy);
    }
}
