using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Sound;

/// <summary>
/// A looping song in sixteenth-note steps, built section by section and rendered to a stereo clip.
/// A section names one chord a bar and a pattern for each part; every pattern repeats over the
/// section. Drum, bass and arp patterns are one character a step, lead patterns one token a step;
/// spaces and '|' are only for reading.
/// <list type="bullet">
/// <item>drums: 'X' accent, 'x' hit, 'g' ghost, '.' rest, '-' hold (a held hat opens)</item>
/// <item>bass: 'x' root, 'o' octave up, '5' fifth (capitals accented), '.' rest, '-' hold</item>
/// <item>arp: digit = chord tone counted up from the root (0 root, 1 next tone, ...), '.', '-'</item>
/// <item>lead: a note such as "A4" or "C#5", '.' rest, '-' hold</item>
/// </list>
/// </summary>
public sealed class Track
{
    public const int Rate = 22050;
    const int StepsPerBar = 16;

    readonly List<(Instrument Part, NoteEvent Note)> _notes = new();

    public string Name { get; }
    public double Bpm { get; }
    public int Bars { get; private set; }

    public Kick Kick { get; } = new() { Volume = 1.0f };
    public Snare Snare { get; } = new() { Volume = 1.0f, Room = 0.35f };
    public Hat Hat { get; } = new() { Volume = 0.28f, Pan = 0.3f };
    public Bass Bass { get; } = new() { Volume = 0.45f, Hold = 0.85 };
    public Pad Pad { get; } = new() { Volume = 0.2f, Room = 0.3f };
    public Arp Arp { get; } = new() { Volume = 0.2f, Pan = -0.35f, Hold = 0.7, Echo = 0.45f };
    public Lead Lead { get; } = new() { Volume = 0.42f, Pan = 0.1f, Room = 0.25f, Echo = 0.3f };

    public double RoomSeconds { get; set; } = 1.8;
    public float RoomLevel { get; set; } = 0.5f;
    /// <summary>Echo delay in steps; three sixteenths is the dotted eighth.</summary>
    public int EchoSteps { get; set; } = 3;
    public float EchoFeedback { get; set; } = 0.4f;
    /// <summary>How far the synths dip under each kick (0 none, 1 silent).</summary>
    public float Duck { get; set; } = 0.4f;

    public Track(string name, double bpm)
    {
        Name = name;
        Bpm = bpm;
    }

    double FramesPerStep => Rate * 60.0 / Bpm / 4;
    public int Frames => (int)Math.Round(Bars * StepsPerBar * FramesPerStep);
    public double Seconds => Bars * 4 * 60.0 / Bpm;

    public void Section(string chords, int repeat = 1, string kick = null, string snare = null, string hat = null,
        string bass = null, string arp = null, string lead = null, bool pad = true, float bright = 1f)
    {
        var bar = chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Chord.Parse).ToArray();
        int first = Bars * StepsPerBar, steps = bar.Length * repeat * StepsPerBar;
        Chord At(int s) => bar[s / StepsPerBar % bar.Length];

        Lane(Kick, kick, DrumHit);
        Lane(Snare, snare, DrumHit);
        Lane(Hat, hat, DrumHit);
        Lane(Bass, bass, (t, s) => (At(s).Bass + t[0] switch { 'o' or 'O' => 12, '5' => 7, _ => 0 }, char.IsUpper(t[0]) ? 1f : 0.8f));
        Lane(Arp, arp, (t, s) => (At(s).Tone(t[0] - '0'), 0.8f));
        Lane(Lead, lead, (t, s) => (Chord.Note(t), 0.9f), tokens: true);
        if (pad)
            for (int s = 0; s < steps; s += StepsPerBar)
                foreach (int n in At(s).Voicing)
                    Add(Pad, first + s, StepsPerBar, n, 0.7f, bright);
        Bars += bar.Length * repeat;

        void Lane(Instrument part, string pattern, Func<string, int, (int Midi, float Velocity)> sound, bool tokens = false)
        {
            if (pattern == null) return;
            var p = tokens
                ? pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray()
                : pattern.Where(c => c != ' ' && c != '|').Select(c => c.ToString()).ToArray();
            for (int s = 0; s < steps; s++)
            {
                string t = p[s % p.Length];
                if (t is "." or "-") continue;
                int len = 1;
                while (s + len < steps && p[(s + len) % p.Length] == "-") len++;
                var (midi, vel) = sound(t, s);
                Add(part, first + s, len, midi, vel * (s % 4 == 0 ? 1f : 0.88f), bright);
            }
        }
    }

    static (int, float) DrumHit(string t, int s) => (0, t[0] switch { 'X' => 1f, 'g' => 0.35f, _ => 0.7f });

    void Add(Instrument part, int step, int steps, int midi, float velocity, float bright)
    {
        int start = (int)Math.Round(step * FramesPerStep);
        int gate = (int)Math.Round((step + steps) * FramesPerStep) - start;
        _notes.Add((part, new NoteEvent(start, gate, midi, velocity, bright)));
    }

    public AudioClip Render() => new(Name, Rate, 2, RenderSamples());

    /// <summary>The song's interleaved stereo samples, from -1 to 1.</summary>
    public float[] RenderSamples()
    {
        var mix = new LoopMix(DuckCurve(Frames), Rate);
        RenderNotes(mix);
        var song = mix.Song;
        Space.Echo(mix.EchoSend, song, (int)Math.Round(EchoSteps * FramesPerStep), EchoFeedback, 0.6f, Rate);
        Parallel.For(0, 2, side => Space.Reverb(mix.RoomSend, song, side, Rate, RoomSeconds, RoomLevel));
        // glue the peaks a little, then sit under the effects
        Synth.Normalize(song, 1f);
        for (int i = 0; i < song.Length; i++) song[i] = Synth.SoftClip(1.4f * song[i]);
        Synth.RemoveDc(song, 2);
        Synth.Normalize(song, 0.5f);
        Synth.FadeEdges(song, 2, Rate / 250);
        return song;
    }

    /// <summary>
    /// Cuts the loop into an even number of stretches, each longer than any note, and renders the
    /// even ones side by side, then the odd ones: no two workers ever write the same frames.
    /// </summary>
    void RenderNotes(LoopMix mix)
    {
        int longest = _notes.Select(n => n.Part.Frames(n.Note, Rate)).DefaultIfEmpty(1).Max();
        int count = Math.Max(1, Frames / longest & ~1);
        var stretch = new List<(Instrument Part, NoteEvent Note)>[count];
        for (int i = 0; i < count; i++) stretch[i] = new();
        foreach (var n in _notes) stretch[(int)((long)n.Note.Start * count / Frames)].Add(n);
        for (int parity = 0; parity < Math.Min(2, count); parity++)
            Parallel.For(0, (count + 1 - parity) / 2, k =>
            {
                foreach (var (part, note) in stretch[2 * k + parity]) part.Play(mix, note);
            });
    }

    /// <summary>Gain for the synths: a quick dip at each kick that swells back, the pumping of the style.</summary>
    float[] DuckCurve(int frames)
    {
        int attack = Rate / 200;
        var dip = new float[Rate * 3 / 10];
        for (int j = 0; j < dip.Length; j++)
            dip[j] = 1 - Duck * (float)(j < attack ? (double)j / attack : Math.Exp(-(j - attack) / (0.09 * Rate)));
        var g = new float[frames];
        Array.Fill(g, 1f);
        foreach (var (part, note) in _notes)
            if (part == Kick)
                for (int j = 0, f = note.Start; j < dip.Length; j++, f = f + 1 == frames ? 0 : f + 1)
                    g[f] = Math.Min(g[f], dip[j]);
        return g;
    }
}

/// <summary>A chord by name ("Am", "F", "C#m7", "Gsus4"): its pitch classes and where each part plays them.</summary>
sealed record Chord(int Root, int[] Intervals)
{
    static readonly Dictionary<string, int[]> Kinds = new()
    {
        [""] = [0, 4, 7], ["m"] = [0, 3, 7], ["7"] = [0, 4, 7, 10], ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11], ["sus2"] = [0, 2, 7], ["sus4"] = [0, 5, 7],
    };

    public static Chord Parse(string name)
    {
        int n = name.Length > 1 && name[1] is '#' or 'b' ? 2 : 1;
        return new Chord(PitchClass(name[..n]), Kinds[name[n..]]);
    }

    /// <summary>A note name with octave, "A4" = 69.</summary>
    public static int Note(string name)
    {
        int n = name.Length > 2 && name[1] is '#' or 'b' ? 2 : 1;
        return PitchClass(name[..n]) + 12 * (int.Parse(name[n..]) + 1);
    }

    static int PitchClass(string name) =>
        ("C.D.EF.G.A.B".IndexOf(name[0]) + (name.Length > 1 ? name[1] == '#' ? 1 : -1 : 0) + 12) % 12;

    /// <summary>The root in the bass register, A1 up to G#2.</summary>
    public int Bass => Place(Root, 33);

    /// <summary>Close voicing between F#3 and F4, so chord changes move the voices little.</summary>
    public IEnumerable<int> Voicing => Intervals.Select(i => Place(Root + i, 54));

    /// <summary>The <paramref name="index"/>-th chord tone counting up from the root from A3.</summary>
    public int Tone(int index)
    {
        var up = Intervals.Select(i => Place(Root, 57) + i).ToArray();
        return up[index % up.Length] + 12 * (index / up.Length);
    }

    static int Place(int pitchClass, int low) => low + ((pitchClass - low) % 12 + 12) % 12;
}
