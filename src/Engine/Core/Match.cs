using LaserDuel.Engine.Audio;

namespace LaserDuel.Engine.Core;

/// <summary>What a match asks for at the start of each of its frames: that frame's input.</summary>
public interface IMatchInput
{
    /// <summary>Applies the input of match frame <paramref name="frame"/> (1 for the first) to the match.</summary>
    void ApplyFrame(long frame);
}

/// <summary>Steps a match itself instead of the host frame doing it (network play: none, one or several frames a host frame).</summary>
public interface IMatchDriver
{
    /// <summary>Called once a host frame, after the rest of the scene's frame, where <see cref="Scene.StepMatch"/> may be called.</summary>
    void Drive();
}

/// <summary>
/// The deterministic part of a scene. Its objects step only in its own frames; its clock counts
/// those frames and their time and stops while the host's clock is frozen (the pause menu); it owns
/// the random source its behaviours draw from, and it asks its input for every frame. So a match is
/// decided by its start and by each frame's input. A snapshot holds all of its state, so stepping on
/// from a restored snapshot gives exactly the frames that followed it; frames stepped a second time
/// start no sound or look that was already started (<see cref="MatchCues"/>). What only shows or
/// sounds draws from a source of its own (<see cref="Scene.LooksRandom"/>), and what the end does
/// outside the match (paying, the next scene) waits until its frame is final (<see cref="WhenFinal"/>).
/// </summary>
public sealed class Match
{
    readonly Scene _scene;
    readonly MatchSnapshot _scratch = new();
    // the furthest frame ever stepped: a frame at or below it is stepped again
    long _furthest;

    public long Frame { get; private set; }
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    /// <summary>
    /// The match's random source: the host's one source, which the match takes over from its start
    /// (its state is the start's seed and is part of every snapshot). Nothing outside the match
    /// draws from it while the match runs.
    /// </summary>
    public RandomSource Random { get; }
    public IMatchInput Input { get; set; }
    /// <summary>When set, the host frame steps no match frame and hands the stepping to the driver.</summary>
    public IMatchDriver Driver { get; set; }
    public MatchCues Cues { get; } = new();
    /// <summary>
    /// How many frames back a restore may go: a frame is final once the match has stepped this many
    /// past it. 0 (a match nobody rolls back) makes every frame final as it is stepped; a rollback sets
    /// its own reach.
    /// </summary>
    public int Reach { get; set; }
    /// <summary>The newest frame that no restore goes back before.</summary>
    public long FinalFrame => _furthest - Reach;
    /// <summary>Match frames a host frame steps (fast playback); 1 normally.</summary>
    public int Speed { get; set; } = 1;
    /// <summary>The frame time of every frame so far, or null once two frames differed.</summary>
    public float? UniformStep { get; private set; }
    /// <summary>True while a frame that was already stepped is stepped again after a restore.</summary>
    public bool Resimulating { get; private set; }
    /// <summary>True between the start and the end of one of the match's frames.</summary>
    public bool Stepping { get; private set; }
    /// <summary>Raised after each frame, between frames (a snapshot or checksum may be taken), with its number.</summary>
    public event Action<long> FrameEnded;

    // what the match's frames asked to do once final, and the keys of what was done
    readonly List<(long frame, object key, Action effect)> _waiting = new();
    readonly HashSet<object> _done = new();

    internal Match(Scene scene, ulong seed)
    {
        _scene = scene;
        Random = scene.Host.Random;
        Random.State = seed;
        // the looks get a source of their own, from the same start, so a run still repeats exactly
        scene.LooksRandom.State = seed ^ 0xD1B54A32D192ED03UL;
    }

    /// <summary>
    /// Asks for what the match's end does outside the match (pay, unlock, the next scene): it is done
    /// once, when the frame asking for it is final (<see cref="Reach"/>). A restore to before that frame
    /// takes back the request; a request whose <paramref name="key"/> was done already is not done again.
    /// </summary>
    public void WhenFinal(object key, Action effect)
    {
        if (_done.Contains(key)) return;
        foreach (var w in _waiting)
            if (Equals(w.key, key)) return;
        _waiting.Add((Frame, key, effect));
    }

    void DoFinal()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var (frame, key, effect) = _waiting[i];
            if (frame > FinalFrame) continue;
            _waiting.RemoveAt(i--);
            if (_done.Add(key)) effect();
        }
    }

    internal void BeginFrame(float dt)
    {
        Frame++;
        Time += dt;
        DeltaTime = dt;
        UniformStep = Frame == 1 || UniformStep == dt ? dt : null;
        Resimulating = Frame <= _furthest;
        Stepping = true;
        Cues.BeginFrame(Frame, Resimulating);
    }

    internal void ApplyInput() => Input?.ApplyFrame(Frame);

    internal void EndFrame()
    {
        Cues.EndFrame(Frame, Resimulating);
        if (Frame > _furthest) _furthest = Frame;
        Stepping = false;
        Resimulating = false;
        if (_waiting.Count > 0) DoFinal();
        FrameEnded?.Invoke(Frame);
    }

    /// <summary>Takes a snapshot of the match between two frames, into <paramref name="into"/> when given (no allocation once warm).</summary>
    public MatchSnapshot Save(MatchSnapshot into = null)
    {
        if (Stepping) throw new InvalidOperationException("a match is saved between its frames");
        var s = into ?? new MatchSnapshot();
        s.BeginSave();
        s.Frame = Frame;
        SyncClock(s);
        _scene.SaveMatch(s);
        s.EndSave();
        return s;
    }

    /// <summary>Puts the match back as it was when <paramref name="snapshot"/> was taken.</summary>
    public void Restore(MatchSnapshot snapshot)
    {
        if (Stepping) throw new InvalidOperationException("a match is restored between its frames");
        snapshot.BeginLoad();
        SyncClock(snapshot);
        _scene.RestoreMatch(snapshot);
        snapshot.EndLoad();
        // what frames after the snapshot asked for leaves with them; stepped again, they ask again
        for (int i = _waiting.Count - 1; i >= 0; i--)
            if (_waiting[i].frame > Frame) _waiting.RemoveAt(i);
    }

    /// <summary>
    /// The checksum of the match state now: every value a snapshot holds (placements, animators,
    /// behaviours, the random source, the clock) but what only shows (<see cref="IMatchLooks"/>) and
    /// references, of which only whether they are set counts.
    /// </summary>
    public ulong Checksum() => Save(_scratch).Checksum;

    /// <summary>The checksum of every value of the state now, looks included (see <see cref="MatchSnapshot.FullChecksum"/>).</summary>
    public ulong FullChecksum() => Save(_scratch).FullChecksum;

    void SyncClock(MatchSnapshot s)
    {
        Frame = s.Value(Frame);
        Time = s.Value(Time);
        DeltaTime = s.Value(DeltaTime);
        Random.State = s.Value(Random.State);
    }
}
