/*
 * Plays one match of scene 4 with the autoplay option on and checks that the host moves on to
 * scene 7, 8 or 14.
 */
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Duel;

public sealed class ArenaMatchTests
{
    [Fact]
    public void AutoplayMatchEndsWithAResult()
    {
        var prefs = PreferenceStore.InMemory();
        CurValues.ResetForTests(prefs);
        var log = new Log { Capture = true, Output = null };
        var host = SceneList.CreateHost(DuelArena.Content, new GameOptions { Autoplay = true }, prefs, log, 7);
        host.LoadSceneNow(4);
        int frames = 0;
        // The cap of 12,000 frames is 200 seconds of game time; an endless match then fails below
        // instead of hanging.
        while (host.Current.Index == 4 && frames < 60 * 200) { host.Step(1f / 60f); frames++; }
        Assert.NotEqual(4, host.Current.Index);
        Assert.Contains(host.Current.Index, new[] { 7, 8, 14 });
    }
}
