using System.Collections;
using System.Numerics;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// Game code attached to a scene object. The host calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is created (after its whole template or scene is built);</item>
/// <item><see cref="OnEnabled"/> after creation while active, and each time the object is shown again;</item>
/// <item><see cref="OnStart"/> once, before the object's first frame, in the frame's start pass;</item>
/// <item><see cref="OnFrame"/> every frame while the object is active;</item>
/// <item><see cref="OnCollisionBegin"/> from the physics step, when one of the object's colliders first touches another;</item>
/// <item><see cref="OnScreenResized"/> whenever the window changes shape, between frames.</item>
/// </list>
/// Passes run in execution order (<see cref="ExecutionOrderAttribute"/>), ties by creation order.
/// An object created during a step is linked by its creator before its own <see cref="OnStart"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool Created;
    internal int Order;
    // the restore that found it waiting to join the frame's passes
    internal int PendingMark;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    /// <summary>The window has a new shape: what was fitted to the old one (a camera's view) is fitted again.</summary>
    protected internal virtual void OnScreenResized() { }

    /// <summary>True for behaviours that still run their per-frame step while the clock is frozen (a pause menu).</summary>
    protected internal virtual bool RunsWhenFrozen => false;

    // Shortcuts into the host, all through this behaviour's scene.
    /// <summary>Frame time: the match's frame for a behaviour of the match, else the host's.</summary>
    protected float DeltaTime => InMatch ? Scene.Match.DeltaTime : Scene.Host.Clock.DeltaTime;
    /// <summary>The host's one random source; while a match runs it is the match's (see <see cref="Match.Random"/>).</summary>
    protected RandomSource Random => Scene.Host.Random;
    /// <summary>The random source of what only shows or sounds (see <see cref="Scene.LooksRandom"/>).</summary>
    protected RandomSource LooksRandom => Scene.LooksRandom;
    bool InMatch => GameObject.InMatch && Scene.Match != null;
    protected Log Log => Scene.Host.Log;
    protected Storage.PreferenceStore Prefs => Scene.Host.Prefs;

    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>What only shows or sounds for an event of this behaviour (see <see cref="Scene.Cue"/>).</summary>
    protected void Cue(object what, Func<Action> make) => Scene.Cue(this, what, make);

    protected GameObject Instantiate(Template template, Vector3 position, Vector3 euler) =>
        Scene.Instantiate(template, position, euler);

    protected GameObject Instantiate(Template template, Transform parent) => Scene.Instantiate(template, parent);

    protected void Destroy(GameObject obj, float delay = 0f) => Scene.Destroy(obj, delay);
}
