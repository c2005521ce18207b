using LaserDuel.Engine.Audio;
using LaserDuel.Game.Duel;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>What a player hears of the match with the music off: the countdown, FIGHT!, and each robot's moves.</summary>
public sealed class MatchCuesTests
{
    /// <summary>A sound heard: its voice (voices are reused, so by id), its clip and source as it started.</summary>
    readonly record struct Heard(long Id, AudioClip Clip, AudioSource Source);

    static int Started(DuelArena a, AudioClip clip, List<Heard> seen)
    {
        foreach (var v in a.Host.Audio.Voices)
            if (v.Alive && v.Clip == clip && !seen.Exists(h => h.Id == v.Id)) seen.Add(new Heard(v.Id, v.Clip, v.Source));
        return seen.Count(h => h.Clip == clip);
    }

    [Fact]
    public void TheCountdownBeepsEachSecondAndFightSoundsAtTheRelease()
    {
        var a = DuelArena.Open();
        var sounds = DuelArena.Content.Sounds;
        var seen = new List<Heard>();
        a.StepUntil(() =>
        {
            Started(a, sounds.Countdown, seen);
            Started(a, sounds.Fight, seen);
            return !a.Gm.Paused;
        });
        Assert.Equal(3, Started(a, sounds.Countdown, seen));
        Assert.Equal(1, Started(a, sounds.Fight, seen));
        // on the effects level, not the music's
        Assert.All(seen, h => Assert.Equal(AudioBus.Effects, h.Source.Bus));
    }

    /// <summary>Each move and its sound, for the player (who hears a dry trigger) and the computer's robot (whose retries are not heard).</summary>
    [Theory]
    [InlineData("jump", true)]
    [InlineData("crouch", true)]
    [InlineData("reload", true)]
    [InlineData("dry-fire", true)]
    [InlineData("reload", false)]
    [InlineData("dry-fire", false)]
    public void EachMoveIsHeardOnceAtItsOwnPitch(string move, bool player)
    {
        var a = DuelArena.Open().Release().Calm();
        Fighter f = player ? a.Player : a.Enemy;
        var sounds = DuelArena.Content.Sounds;
        var clip = move switch { "jump" => sounds.Jump, "crouch" => sounds.Crouch, "reload" => sounds.Reload, _ => sounds.DryFire };
        f.crouchpressed = false;
        a.Frames(60);
        var seen = new List<Heard>();
        Started(a, clip, seen);
        seen.Clear();
        switch (move)
        {
            case "jump": f.Jump(); a.Frames(2); break;
            case "crouch": f.crouchpressed = true; a.Frames(2); break;
            default:
                // the magazine runs dry, then the trigger is pulled during the reload
                for (int i = 0; i < Fighter.MagazineSize; i++) { f.cooldown = 0f; f.Shoot(); }
                if (move == "dry-fire") { a.Frames(1); f.Shoot(); }
                a.Frames(1);
                break;
        }
        int expected = move == "dry-fire" && !player ? 0 : 1;
        Assert.Equal(expected, Started(a, clip, seen));
        Assert.All(seen, h => Assert.Same(f.moveaudiosource, h.Source));
        Assert.Equal(1f, f.moveaudiosource.Pitch);
    }
}
