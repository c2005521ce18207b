using LaserDuel.Engine.Core;

namespace LaserDuel.Desktop;

/// <summary>
/// <c>--synctest N</c>: every match the run plays is checked by a <see cref="SyncTest"/> of depth N,
/// and the run ends with one line: the frames checked, or the first difference found.
/// </summary>
public sealed class SyncTestRun
{
    readonly int _depth;
    readonly List<SyncTest> _tests = new();

    public SyncTestRun(SceneHost host, int depth)
    {
        _depth = depth;
        host.SceneLoaded += scene =>
        {
            if (scene.Match != null) _tests.Add(new SyncTest(scene, depth));
        };
    }

    public string Failure => _tests.Select(t => t.Failure).FirstOrDefault(f => f != null);

    public long FramesChecked => _tests.Sum(t => t.FramesChecked);

    /// <summary>What the run found, in one line.</summary>
    public string Summary => Failure ??
        $"synctest: {FramesChecked} frames of {_tests.Count} {(_tests.Count == 1 ? "match" : "matches")} stepped again from {_depth} {(_depth == 1 ? "frame" : "frames")} back, each as the first time";
}
