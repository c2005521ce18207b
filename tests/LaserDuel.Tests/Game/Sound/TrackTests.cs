/*
 * Checks rendered tracks two ways: by length, against tempo and bar count, and by pitch, by
 * comparing signal power at the written note with the power a semitone to either side.
 */
using LaserDuel.Game.Sound;
using Xunit;

namespace LaserDuel.Tests.Game.Sound;

public sealed class TrackTests
{
    /// <summary>
    /// Each chord fills one bar of four beats: "Am F" played twice at 100 bpm is 4 bars of 2.4 s,
    /// so 9.6 s.
    /// </summary>
    [Theory]
    [InlineData(120, "C", 1, 2.0)]
    [InlineData(100, "Am F", 2, 9.6)]
    [InlineData(90, "C G Am F", 1, 32 / 3.0)]
    public void LengthFollowsTempoAndBars(double bpm, string chords, int repeat, double seconds)
    {
        var t = new Track("t", bpm);
        t.Section(chords, repeat, kick: "x...", pad: false);
        var clip = t.Render();
        Assert.Equal(seconds, t.Seconds, 1e-9);
        Assert.Equal(seconds, clip.Length, 1e-4);
        // Two bytes make one sample and two samples one stereo frame, hence the halving here and
        // the doubling there.
        Assert.Equal(2 * (int)Math.Round(seconds * Track.Rate), clip.Pcm.Length / 2);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C5", 523.25)]
    [InlineData("F#3", 185.0)]
    [InlineData("Bb4", 466.16)]
    public void LeadPlaysTheWrittenPitch(string note, double hz)
    {
        var t = new Track("t", 120);
        t.Section("C", lead: note + " - - - - - - - - - - - - - - -", pad: false);
        var s = t.RenderSamples();
        double at = Energy(s, hz), below = Energy(s, hz / Semitone), above = Energy(s, hz * Semitone);
        Assert.True(at > 5 * Math.Max(below, above), $"{note}: {at} vs {below} / {above}");
    }

    const double Semitone = 1.0594630943592953;

    /// <summary>Goertzel power of the left channel at one frequency.</summary>
    static double Energy(float[] stereo, double hz)
    {
        // The recurrence keeps just its last two values, and the loop steps by 2 to skip the right
        // channel.
        double k = 2 * Math.Cos(2 * Math.PI * hz / Track.Rate), a = 0, b = 0;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            double c = stereo[i] + k * a - b;
            b = a;
            a = c;
        }
        return a * a + b * b - k * a * b;
    }
}
