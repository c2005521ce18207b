using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Bench;

/// <summary>An arena match whose robots cannot die, so it outlasts any run.</summary>
public static class EndlessArena
{
    public static SceneHost Create(Log log, int seed, bool autoplay = true)
    {
        var host = SceneList.CreateHost(new GameContent(), new GameOptions { Autoplay = autoplay }, PreferenceStore.InMemory(), log, seed);
        host.LoadSceneNow(4);
        // the first frame spawns the enemy
        host.Step(1f / 60f);
        foreach (Fighter f in new Fighter[] { host.Current.FindComponent<Player>(), host.Current.FindComponent<Enemy>() })
            f.hp = f.maxhp = int.MaxValue / 2;
        return host;
    }
}
