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
/// start no sound that was already heard (<see cref="MatchSounds"/>).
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
    public MatchSounds Sounds { get; } = new();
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

    internal Match(Scene scene, ulong seed)
    {
        _scene = scene;
        Random = scene.Host.Random;
        Random.State = seed;
    }

    internal void BeginFrame(float dt)
    {
        Frame++;
        Time += dt;
        DeltaTime = dt;
        UniformStep = Frame == 1 || UniformStep == dt ? dt : null;
        Resimulating = Frame <= _furthest;
        Stepping = true;
        Sounds.BeginFrame(Frame, Resimulating);
    }

    internal void ApplyInput() => Input?.ApplyFrame(Frame);

    internal void EndFrame()
    {
        Sounds.EndFrame(Frame, Resimulating);
        if (Frame > _furthest) _furthest = Frame;
        Stepping = false;
        Resimulating = false;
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
