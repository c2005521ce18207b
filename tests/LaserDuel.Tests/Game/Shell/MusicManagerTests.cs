/*
 * Checks the menu music: its playlist, the scene indices that stop or restart it, the stored
 * MusicEnabled setting, and the player's survival across scene loads. Host builds small scenes
 * around a MusicManager with three clips, while the later tests run the game's real scenes through
 * ShellHost.Game or SceneList. The player is carried from scene to scene, so tests keep the
 * reference they got at the start and compare it with what the host finds later. Playing reduces
 * the player's state to a clip index, with -1 for silence.
 */
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;
using LaserDuel.Game;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

public sealed class MusicManagerTests
{
    /// <summary>
    /// A quarter of a second makes each one-second clip last four frames: clip 0 starts in frame 1,
    /// clip 1 in frame 5 and clip 2 in frame 9.
    /// </summary>
    const float Dt = 0.25f;

    /// <summary>Three one-second clips; scene 0 holds the player, every scene a scene changer.</summary>
    static SceneHost Host(out MusicManager music, out List<int> loads, PreferenceStore prefs = null)
    {
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("clip" + i, 100, 1, new float[100])).ToList();
        var host = ShellHost.Create(scene =>
        {
            Kit.SceneChanger(scene);
            // Only scene 0 creates a player, so one found after a load is the one that lived
            // through it.
            if (scene.Index != 0) return;
            var obj = scene.CreateObject(MusicManager.ObjectName);
            obj.Tag = MusicManager.ObjectName;
            obj.AddComponent(new MusicManager { audiosource = obj.AddComponent(new AudioSource()), menuclips = clips });
        }, out loads, prefs);
        music = host.Find<MusicManager>();
        return host;
    }

    static int Playing(MusicManager m) => m.audiosource.IsPlaying ? m.menuclips.IndexOf(m.audiosource.Clip) : -1;

    [Fact]
    public void ThePlaylistRunsInOrderAndRepeats()
    {
        var host = Host(out var music, out _);
        var order = new List<int>();
        int silentFrames = 0;
        for (int i = 0; i < 16; i++)
        {
            host.Step(Dt);
            int clip = Playing(music);
            // a clip that ends with a frame is followed by the next one in the following frame
            silentFrames = clip < 0 ? silentFrames + 1 : 0;
            Assert.True(silentFrames <= 1);
            // Only a change of clip is recorded, so the frames of one clip give one entry; sixteen
            // frames cover four clips, the last being clip 0 again.
            if (clip >= 0 && (order.Count == 0 || order[^1] != clip)) order.Add(clip);
        }
        Assert.Equal([0, 1, 2, 0], order);
        Assert.Equal(1f, music.audiosource.Volume);
    }

    /// <summary>Sets of scene indices, from a stopped player or one playing clip 2.</summary>
    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(3, true, 0)]
    [InlineData(9, true, 0)]
    [InlineData(10, true, 0)]
    [InlineData(16, true, 0)]
    [InlineData(1, false, 2)]
    [InlineData(3, false, 2)]
    [InlineData(10, false, 2)]
    [InlineData(16, false, 2)]
    [InlineData(4, false, -1)]
    [InlineData(13, false, -1)]
    [InlineData(4, true, -1)]
    [InlineData(7, true, -1)]
    [InlineData(8, true, -1)]
    [InlineData(12, true, -1)]
    [InlineData(14, true, -1)]
    [InlineData(0, false, 2)]
    [InlineData(2, false, 2)]
    [InlineData(5, false, 2)]
    [InlineData(12, false, 2)]
    [InlineData(-1, false, 2)]
    [InlineData(15, false, 2)]
    public void ASceneIndexStopsResumesOrLeavesTheMusic(int sceneid, bool stoppedBefore, int clipAfter)
    {
        var host = Host(out var music, out _);
        host.Frames(9, Dt);
        Assert.Equal(2, Playing(music));
        if (stoppedBefore)
        {
            music.SceneChange(4);
            host.Step(Dt);
        }
        float at = music.audiosource.Time;
        // There are three outcomes: 4 and 13 stop the music; 1, 3, 9, 10 and 16 start a stopped
        // player again at clip 0; the other indices tested change nothing. A player that is
        // already running is not restarted.
        music.SceneChange(sceneid);
        host.Step(Dt);
        Assert.Equal(clipAfter, Playing(music));
        Assert.Equal(clipAfter < 0, music.stopped);
        // The position must move on by exactly one frame, which rules out a restart of the same
        // clip.
        if (clipAfter == 2) Assert.Equal(at + Dt, music.audiosource.Time);
    }

    [Fact]
    public void TheMusicPlaysThroughTheClosingFadeAndStopsWhenTheArenaIsRequested()
    {
        var host = Host(out var music, out var loads);
        // Half a second opens the scene, and the closing fade of a third of a second still ends
        // inside the one-second clip, so no gap between clips can upset the checks below.
        host.Frames(2, Dt);
        host.Find<MainMenu>().SceneChange(4);
        host.Step(1f / 60f);
        Assert.True(music.audiosource.IsPlaying);
        while (!host.LoadPending)
        {
            Assert.True(music.audiosource.IsPlaying);
            host.Step(1f / 60f);
        }
        Assert.True(music.stopped);
        Assert.False(music.audiosource.IsPlaying);
        host.Step(Dt);
        Assert.Equal([4], loads);
        Assert.Same(music, host.Find<MusicManager>());

        host.Find<MainMenu>().SceneChange(9);
        while (!host.LoadPending) host.Step(1f / 60f);
        Assert.False(music.stopped);
        host.Step(1f / 60f);
        Assert.Equal(0, Playing(music));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    public void TheMenuMusicPlaysAtFullVolumeOnlyWhenEnabledIsExactlyOne(int? enabled, float volume)
    {
        var prefs = PreferenceStore.InMemory();
        if (enabled is int e) prefs.SetInt("MusicEnabled", e);
        var host = Host(out var music, out _, prefs);
        host.Step(Dt);
        Assert.Equal(volume, music.audiosource.Volume);
        // Muting acts on the volume alone, so clip 0 is playing even in the rows that expect 0.
        Assert.Equal(0, Playing(music));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    public void MusicDisablerSetsItsSourceToTheStoredSetting(int? enabled, float volume)
    {
        var prefs = PreferenceStore.InMemory();
        if (enabled is int e) prefs.SetInt("MusicEnabled", e);
        var host = ShellHost.Create(scene =>
        {
            var obj = scene.CreateObject("Song");
            // The source starts at 0.5, a value no row expects, so one that was never written to
            // would fail every row. The stored number is used as it is, 2 giving a volume of 2.
            obj.AddComponent(new AudioSource { Volume = 0.5f });
            obj.AddComponent(new MusicDisabler());
        }, out _, prefs);
        host.Step(Dt);
        Assert.Equal(volume, host.Find<AudioSource>().Volume);
    }

    // ---- the settings screen's switch, in the real settings scene -----------------------

    [Fact]
    public void TheSwitchMutesAtOnceSavesAndUnmutes()
    {
        var prefs = PreferenceStore.InMemory();
        var host = GameWithMusic(prefs, out var music);
        var toggle = host.Find<Toggle>();
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;
        // No step runs between the switch and these checks, so the change has to happen while IsOn
        // is being set.
        Assert.Equal(0f, music.audiosource.Volume);
        // The fallback passed here is the opposite of the expected value, so a key that was never
        // written would fail the check.
        Assert.Equal(0, prefs.GetInt("MusicEnabled", 1));
        Assert.False(prefs.IsDirty);
        toggle.IsOn = true;
        Assert.Equal(1f, music.audiosource.Volume);
        Assert.Equal(1, prefs.GetInt("MusicEnabled", 0));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void OpenedWithMusicOffTheSwitchShowsOffAndWritesNothing()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("MusicEnabled", 0);
        // Saving leaves the store unchanged since its last write, so anything written while the
        // screen opens would show in the final IsDirty check.
        prefs.Save();
        var host = GameWithMusic(prefs, out _);
        Assert.False(host.Find<Toggle>().IsOn);
        Assert.False(host.Find<SettingsManager>().music);
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void TheSwitchWorksWithoutAMenuMusicPlayer()
    {
        var prefs = PreferenceStore.InMemory();
        // The settings scene is entered directly, so no player exists; the M key must still flip
        // the switch and store 0.
        var host = ShellHost.Game(5, out _, prefs);
        host.Step(Dt);
        Assert.Null(host.Find<SettingsManager>().musicmanager);
        host.Press(Key.M);
        Assert.Equal(0, prefs.GetInt("MusicEnabled", 1));
        Assert.False(host.Find<Toggle>().IsOn);
    }

    /// <summary>The real intro (which makes the menu music player), then the settings scene.</summary>
    static SceneHost GameWithMusic(PreferenceStore prefs, out MusicManager music)
    {
        var host = ShellHost.Game(0, out _, prefs);
        host.Step(Dt);
        music = host.Find<MusicManager>();
        host.LoadSceneNow(5);
        host.Step(Dt);
        Assert.Same(music, host.Find<SettingsManager>().musicmanager);
        return host;
    }

    // A run started past the intro (--scene) still has the intro's menu music player, and it
    // plays, or keeps quiet in an arena, as it would after the intro.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(13, false)]
    [InlineData(11, true)] // no such scene: the main menu comes instead
    public void ARunStartedAtAnySceneHasTheMenuMusicTheIntroWouldHaveStarted(int first, bool playing)
    {
        var prefs = PreferenceStore.InMemory();
        CurValues.ResetForTests(prefs);
        var host = SceneList.CreateHost(ShellHost.Content, new GameOptions(), prefs, new Log { Output = null }, 1);
        SceneList.RequestFirst(host, ShellHost.Content, first);
        host.Frames(3, Dt);

        // Single fails on two players as well as on none, which matters for a start at scene 0,
        // where the intro makes its own.
        var music = Assert.Single(host.Current.Objects, o => o.GetComponent<MusicManager>() != null).GetComponent<MusicManager>();
        Assert.Equal(playing, music.audiosource.IsPlaying);
        if (playing) Assert.Same(music.menuclips[0], music.audiosource.Clip);

        // and it is the one the scene changer tells of the next scene
        host.LoadSceneNow(1);
        // After a start at 4 or 13 the player is stopped and index 3 has to start it; in the other
        // rows it is already playing and must stay so.
        music.SceneChange(3);
        host.Frames(2, Dt);
        Assert.Same(music, host.Find<MusicManager>());
        Assert.True(music.audiosource.IsPlaying);
    }
}
