using LaserDuel.Engine.Audio;
using LaserDuel.Game.Sound;
using LaserDuel.Tests.Engine.Audio;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Game.Sound;

/// <summary>
/// The cues a player hears with the music off (the countdown, FIGHT!, a jump, a crouch, an empty
/// magazine, a reload) stand as loud as the shot does, at the volumes the arena plays them.
/// </summary>
public sealed class CueLoudnessTests(SoundsFixture fixture, ITestOutputHelper output) : IClassFixture<SoundsFixture>
{
    /// <summary>The loudest 50 ms of a clip played at a volume, in dB of full scale.</summary>
    static double LoudestDb(AudioClip clip, float volume)
    {
        var s = clip.Samples();
        int window = clip.SampleRate / 20;
        double best = 0, sum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            if (i >= window) sum -= s[i - window] * s[i - window];
            if (i >= window - 1) best = Math.Max(best, sum / window);
        }
        return 10 * Math.Log10(best * volume * volume);
    }

    [Fact]
    public void EveryCueIsWithinThreeDecibelsOfTheShot()
    {
        var sounds = fixture.Sounds;
        double shot = LoudestDb(sounds.Shot, CueLevels.Shot);
        output.WriteLine($"shot: {shot:F1} dBFS (peak {Synth.Peak(sounds.Shot.Samples()) * CueLevels.Shot:F2})");
        foreach (var (clip, volume) in new[]
                 {
                     (sounds.Countdown, CueLevels.Countdown), (sounds.Fight, CueLevels.Fight), (sounds.Jump, CueLevels.Jump),
                     (sounds.Crouch, CueLevels.Crouch), (sounds.DryFire, CueLevels.DryFire), (sounds.Reload, CueLevels.Reload),
                 })
        {
            double db = LoudestDb(clip, volume);
            output.WriteLine($"{clip.Name}: {db:F1} dBFS, {db - shot:+0.0;-0.0;0.0} dB against the shot (peak {Synth.Peak(clip.Samples()) * volume:F2})");
            Assert.InRange(db - shot, -3.0, 3.0);
        }
    }
}
