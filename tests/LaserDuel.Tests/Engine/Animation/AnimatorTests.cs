/*
 * Steps a test host by fixed times and checks that animation and sound keep to that clock. One
 * test follows a trigger through a two-state controller and reads the moved part; the other
 * follows voices until they run out. Nothing advances between calls that step the host.
 */
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;

namespace LaserDuel.Tests.Engine.Animation;

public sealed class AnimatorTests
{
    static readonly AnimatorController Controller = new AnimatorController()
        .State("Idle", new AnimationClip("Idle", 1f, new AnimationTrack("Part", AnimProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(1f, 0f))), loop: true)
        .State("Hop", new AnimationClip("Hop", 0.5f, new AnimationTrack("Part", AnimProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.5f, 0f))))
        .OnTrigger("Idle", "Hop", "Hop")
        .AtEnd("Hop", "Idle");

    [Fact]
    public void TriggersWaitForATransitionAndClipsMoveTheirParts()
    {
        Animator anim = null;
        GameObject part = null;
        var host = TestHost.Create(s =>
        {
            var root = s.CreateObject("root");
            part = s.CreateObject("Part", root);
            anim = root.AddComponent(new Animator(Controller));
        });
        // Setting a trigger only records it; the state changes in the next step, which also uses
        // the trigger up.
        anim.SetTrigger("Hop");
        Assert.True(anim.IsInState("Idle"));
        host.Step(0.1f);
        Assert.True(anim.IsInState("Hop"));
        Assert.False(anim.IsTriggerSet("Hop"));
        host.Frames(2, 0.125f);
        // Two frames of 0.125 s make 0.25 s, half the clip and its peak key; the 0.1 s step that
        // took the transition adds nothing.
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        Assert.Equal(1f, part.Transform.LocalPosition.Y, 3);
        host.Frames(3, 0.125f);
        Assert.True(anim.IsInState("Idle"));
        // No transition listens for this name, so the trigger stays set.
        anim.SetTrigger("Nothing");
        host.Frames(3);
        Assert.True(anim.IsTriggerSet("Nothing"));
    }

    [Fact]
    public void SoundsPlayOnTheHostClockScaledByPitch()
    {
        AudioSource src = null;
        var host = TestHost.Create(s => src = s.CreateObject("speaker").AddComponent(new AudioSource()));
        // 100 samples at 100 a second last 1 s, or 0.5 s at pitch 2: still playing after four
        // frames of 0.1 s, over after the fifth. The one-shot is far shorter, so a single voice is
        // left at the fourth.
        src.Clip = new AudioClip("beep", 100, 1, new float[100]);
        src.Pitch = 2f;
        src.Play();
        src.PlayOneShot(new AudioClip("blip", 100, 1, new float[10]));
        Assert.True(src.IsPlaying);
        host.Frames(4, 0.1f);
        Assert.True(src.IsPlaying);
        Assert.Single(host.Audio.Voices);
        host.Frames(1, 0.1f);
        Assert.False(src.IsPlaying);
        Assert.Empty(host.Audio.Voices);
    }
}
