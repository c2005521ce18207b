using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// A real arena or versus match on a headless host at 1/60 s, its input from a script (a list of
/// frame inputs, nothing pressed past its end), with the replays it keeps in memory.
/// </summary>
sealed class MatchRig : IInputSource
{
    public static readonly GameContent Content = new();
    public const float Dt = 1f / 60f;

    public SceneHost Host { get; }
    public ReplayLibrary Replays { get; } = new();
    public Log Log { get; } = new() { Capture = true, Output = null };
    public IReadOnlyList<FrameInput> Script { get; set; } = [];
    public Scene Scene => Host.Current;
    public Match Match => Host.Current.Match;

    /// <param name="replay">played instead of a live match when given</param>
    public MatchRig(MatchMode mode, int seed = 7, int robot = 0, int diff = 0, bool autoplay = false, Replay replay = null,
        Action<PreferenceStore> prefs = null)
    {
        var store = PreferenceStore.InMemory();
        CurValues.ResetForTests(store);
        CurValues.CalculateMax(diff * RobotRoster.Count + robot + 1, RobotRoster.Count);
        CurValues.currobot = robot;
        CurValues.curdiff = diff;
        prefs?.Invoke(store);
        Host = SceneList.CreateHost(Content, new GameOptions { Autoplay = autoplay }, store, Log, seed, Replays);
        if (replay != null) Replays.Queue(replay, SceneList.MainMenuIndex);
        Host.LoadSceneNow(mode == MatchMode.Versus ? SceneList.VersusIndex : SceneList.ArenaIndex);
        if (replay == null) Scene.FindComponent<MatchControls>().source = this;
    }

    public FrameInput InputFor(long frame) => frame >= 1 && frame <= Script.Count ? Script[(int)(frame - 1)] : default;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    /// <summary>Steps until the match is over (its flow has asked for the next scene), at most <paramref name="cap"/> frames.</summary>
    public long RunToEnd(int cap = 60 * 240)
    {
        var flow = Scene.FindComponent<MatchFlow>();
        while (!flow.Leaving && Match.Frame < cap) Step();
        return Match.Frame;
    }
}
