/*
 * Writes the menu and match music as chord names, step patterns and note names. Each method builds
 * a fresh Track, sets its sound, adds its sections in playing order and returns it, so the songs
 * share no state. GameSounds calls them all at construction and takes each frame count at once,
 * but the samples are rendered only when a song first plays. Spaces aside, a rhythm or arp pattern
 * fills 16 steps or a multiple of that, and a lead has one 16-step bar for each chord.
 */
namespace LaserDuel.Game.Sound;

/// <summary>The game's four songs. Each ends on a bar that leads back into its own opening.</summary>
public static class Music
{
    /// <summary>Menu, D minor, 100 bpm: a hazy opening, then a rising heroic line.</summary>
    public static Track Horizon()
    {
        // The name also keys the rendered samples in the content cache, here as "sound.horizon",
        // so it must differ from every other sound's name.
        var t = new Track("horizon", 100) { RoomSeconds = 2.4, RoomLevel = 0.6f, Duck = 0.3f };
        const string arp = "0123 2101 0123 4321";
        t.Section("Dm Bb F C", arp: arp, hat: "..g...g...g...g.", bright: 0.3f);
        t.Section("Dm Bb F C", 2, arp: arp, bright: 0.65f,
            kick: "x.......x.......", snare: "....x.......x...", hat: "..x...x...x...x.",
            bass: "x-x-x-x-x-x-o-x-");
        // Eight chords, eight lead bars: adding or dropping a chord means editing the lead too.
        // The closing A major is the dominant of D minor, and its C#5 pulls up to the D of the
        // opening chord.
        t.Section("Bb F C Dm Bb F C A", arp: arp, bright: 1f,
            kick: "x.......x.x.....", snare: "....x.......x...", hat: "x.x.x.x.x.x.x.x-",
            bass: "x-x-x-x-x-x-o-x-",
            lead: "F5 - - - - - - - D5 - - - F5 - G5 - | A5 - - - - - - - - - - - G5 - F5 - | " +
                  "E5 - - - - - - - G5 - - - C5 - - - | D5 - - - - - - - - - - - . . . . | " +
                  "F5 - - - - - - - D5 - - - F5 - Bb5 - | A5 - - - - - - - C6 - - - A5 - - - | " +
                  "G5 - - - - - - - E5 - - - G5 - - - | A5 - - - - - - - E5 - - - C#5 - - -");
        // The clip's length is read from the track right after this, so the sections must all be
        // in place by now.
        return t;
    }

    /// <summary>Menu, E minor, 92 bpm: half-time and spacious, a glassy square lead.</summary>
    public static Track Hangar()
    {
        var t = new Track("hangar", 92) { RoomSeconds = 2.8, RoomLevel = 0.7f, Duck = 0.25f, EchoSteps = 6 };
        t.Lead.Wave = Wave.Square;
        // Instrument.Play multiplies this by each note's velocity, so a note at velocity 0.5
        // enters the mix at 0.16 before panning.
        t.Lead.Volume = 0.32f;
        const string arp = "0.1.2.3.4.3.2.1.";
        t.Section("Em C", arp: arp, bright: 0.25f);
        t.Section("Em C G D", 2, arp: arp, bright: 0.55f,
            kick: "x.........x.....", snare: "........x.......", hat: "..x...x...x...x.",
            bass: "x-------x---x---");
        t.Section("Am C G D Am C D D", arp: arp, bright: 0.9f,
            kick: "x.........x.....", snare: "........x.......", hat: "..x...x...x...x-",
            bass: "x-------x---x-o-",
            lead: "E5 - - - - - - - A5 - - - - - - - | G5 - - - - - - - E5 - - - C5 - - - | " +
                  "D5 - - - - - - - - - - - B4 - - - | F#5 - - - - - - - - - - - . . . . | " +
                  "E5 - - - - - - - A5 - - - B5 - - - | C6 - - - - - - - B5 - - - G5 - - - | " +
                  "A5 - - - - - - - F#5 - - - D5 - - - | F#5 - - - - - - - - - - - - - . .");
        return t;
    }

    /// <summary>Match, A minor, 128 bpm: four on the floor and a galloping bass.</summary>
    public static Track Overdrive()
    {
        var t = new Track("overdrive", 128) { RoomSeconds = 1.5, RoomLevel = 0.4f, Duck = 0.45f };
        const string arp = "0121 3121 0121 4323";
        // Shared by several sections, so one edit here is heard in each of them; the last section
        // writes its own bass and snare.
        const string kick = "x...x...x...x...", snare = "....x.......x...", bass = "x-xxx-xxx-xxo-xx";
        t.Section("Am F C G", kick: kick, hat: "..x...x...x...x.", bass: bass, arp: arp, pad: false, bright: 0.35f);
        t.Section("Am F C G", 2, kick: kick, snare: snare, hat: "x.X.x.X.x.X.x.X.", bass: bass, arp: arp, bright: 0.8f);
        t.Section("F G Am Am F G C E", kick: kick, snare: snare, hat: "xxXxxxXxxxXxxxXx", bass: bass, arp: arp,
            lead: "C6 - - - A5 - - - F5 - G5 - A5 - - - | B5 - - - G5 - - - D5 - E5 - G5 - - - | " +
                  "A5 - - - - - - - E5 - - - A5 - C6 - | B5 - - - - - - - A5 - - - G5 - E5 - | " +
                  "C6 - - - A5 - - - F5 - G5 - A5 - C6 - | D6 - - - B5 - - - G5 - A5 - B5 - D6 - | " +
                  "E6 - - - - - - - D6 - C6 - - - G5 - | G#5 - - - - - - - B5 - - - E6 - - -");
        // The snare is spelled out for four bars, one per chord, so that the fill falls only in
        // the last, just before the loop point.
        t.Section("Dm Em F G", kick: kick, hat: "x.X.x.X.x.X.x.X.", bass: "x-x-x-x-x-x-x-x-", arp: arp, bright: 0.6f,
            snare: "....x.......x... ....x.......x... ....x.......x... x...x...x.x.xxxx");
        return t;
    }

    /// <summary>Match, E minor, 140 bpm: sixteenth bass, hard hats, a stabbing riff to close.</summary>
    public static Track Grid()
    {
        var t = new Track("grid", 140) { RoomSeconds = 1.2, RoomLevel = 0.35f, Duck = 0.5f, EchoFeedback = 0.3f };
        // Spaced digit by digit, yet still 16 steps like the other arps.
        const string arp = "0 2 1 3 2 4 3 5 4 2 3 1 2 0 1 2";
        const string kick = "x...x...x...x...", snare = "....x.......x...", hat = "xxXxxxXxxxXxxxXx";
        const string bass = "xxxoxxxoxxxoxxxo";
        t.Section("Em Em C D", kick: "x...x...x...x.x.", bass: bass, arp: arp, pad: false, bright: 0.3f);
        t.Section("Em Em C D", 2, kick: kick, snare: snare, hat: hat, bass: bass, arp: arp, bright: 0.75f);
        t.Section("C D Em Em C D B B", kick: kick, snare: snare, hat: hat, bass: bass, arp: arp,
            lead: "E5 - G5 - C6 - - - B5 - G5 - E5 - G5 - | F#5 - A5 - D6 - - - C6 - A5 - F#5 - A5 - | " +
                  "G5 - - - - - - - B5 - - - E6 - - - | D6 - - - B5 - - - G5 - - - E5 - - - | " +
                  "E5 - G5 - C6 - - - B5 - G5 - E5 - G5 - | A5 - D6 - F#6 - - - E6 - D6 - A5 - - - | " +
                  "D#6 - - - - - - - B5 - - - F#5 - - - | D#5 - F#5 - B5 - - - - - - - . . . .");
        // Four chords played twice make eight bars. The snare is written across all eight, so its
        // fill comes once, at the very end, while the four-bar lead serves both passes. B major
        // with its D#5 then leads back to E minor.
        t.Section("Em C D B", 2, kick: kick, hat: "x.X.x.X.x.X.x.X.", bass: bass, arp: arp, bright: 0.9f,
            snare: "....x.......x... ....x.......x... ....x.......x... ....x.......x... " +
                   "....x.......x... ....x.......x... ....x.......x... x.x.x.x.xxxxXXXX",
            lead: "E5 . E5 . G5 . E5 . B5 - - . A5 . G5 . | C6 . C6 . B5 . G5 . A5 - - . G5 . F#5 . | " +
                  "D6 . D6 . C6 . A5 . F#5 - - . A5 . B5 . | D#6 - - - B5 - - - F#5 - - - D#5 - - -");
        return t;
    }
}
