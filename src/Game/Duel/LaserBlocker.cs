/*
 * Each unpaused frame does one of three things: moves the beam a step towards its target height,
 * runs down a rest, or, when neither is under way, draws at random what comes next. The match
 * flow's pause holds all of this still. A hit changes only looks and sound, through a blink
 * routine and a cue, and leaves the movement alone.
 */
using System.Collections;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Versus;

namespace LaserDuel.Game.Duel;

/// <summary>The energy beam between the robots: moves between its heights at the difficulty's speed, rests at random, blinks when hit.</summary>
public sealed class LaserBlocker : Behaviour, IMatchState
{
    [MatchConstant] public bool versus;
    public int direction;
    public float countdown;
    public float speed;
    public GameManager gm;
    public VersusGameManager vgm;
    [MatchConstant] public List<float> positions = new() { 0f, 0f, 0f };
    public int nextpos;
    public AudioSource audiosource;
    public AudioClip hitaudio;

    protected override void OnCreate()
    {
        audiosource = GetComponent<AudioSource>();
        // a blocker without a match flow (a test bench) takes the progress record's difficulty
        speed = versus ? 1.5f : (gm?.start?.Difficulty ?? CurValues.curdiff) switch { 0 => 1f, 1 => 1.5f, 2 => 1.75f, 3 => 2f, _ => 0f };
    }

    bool Paused => versus ? vgm.Paused : gm.Paused;

    protected override void OnFrame()
    {
        if (Paused) return;
        float y = Transform.Position.Y;
        if (direction != 0)
        {
            float t = positions[nextpos];
            if (direction == 1)
            {
                // The height is tested before the step, so the beam may stop up to one step past
                // its target and is not snapped back; the next choice compares from where it
                // really stands.
                if (y >= t) direction = 0;
                else Transform.Translate(new System.Numerics.Vector3(0f, speed * DeltaTime, 0f));
            }
            else
            {
                if (y <= t) direction = 0;
                else Transform.Translate(new System.Numerics.Vector3(0f, -speed * DeltaTime, 0f));
            }
            return;
        }
        if (countdown > 0f)
        {
            // Rest shrinks with speed too: a countdown of 1 lasts about 0.5 s at speed 2.
            countdown -= DeltaTime * speed;
            return;
        }
        // 0 to 2 index the heights and 3 means rest, so positions needs three entries.
        int r = Random.Range(0, 4);
        if (r == 3)
        {
            countdown = 1f;
            return;
        }
        nextpos = r;
        direction = positions[r] >= y ? 1 : -1;
    }

    public void GetHit()
    {
        StartRoutine(Flash(GetComponent<SpriteRenderer>()));
        Cue(Cues.BlockerHit, () =>
        {
            audiosource.Pitch = LooksRandom.Range(0.6f, 1.4f);
            long voice = audiosource.PlayOneShot(hitaudio);
            // Hands back the undo, which silences this voice if a corrected frame has no hit.
            return () => audiosource.StopVoice(voice);
        });
    }

    public IEnumerator Flash(SpriteRenderer renderer) => new Blink(renderer);

    public void SyncState(MatchSnapshot s)
    {
        s.Sync(ref direction); s.Sync(ref countdown); s.Sync(ref speed); s.Sync(ref nextpos);
    }

    /// <summary>The blink of a hit: hidden for 0.1 s.</summary>
    sealed class Blink(SpriteRenderer renderer) : SavedRoutine
    {
        static readonly WaitSeconds Time = new(0.1f);

        public override bool Looks => true;

        protected override object Run(int stage)
        {
            renderer.Color = stage == 0 ? Color.TransparentWhite : Color.White;
            return stage == 0 ? Time : Done;
        }
    }
}
