using LaserDuel.Engine.Animation;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// The robots' stance controller. The clips move the hit parts, so the stance decides what a shot
/// hits: a jump lifts the whole robot up to 1.6 (near the top its gun flies over the blocker's
/// middle height and a crouched robot, into a standing robot's head), a crouch drops body and head
/// 0.6 (its gun under the middle height, its body still in a standing shot's line).
/// </summary>
public static class StanceAnimations
{
    public const float BodyY = 1.5f, HeadY = 2.55f, CrouchDrop = 0.6f, JumpHeight = 1.6f, JumpLength = 0.9f;

    /// <summary>The legs fold under the dropped body.</summary>
    const float LegsCrouched = (BodyY - 0.6f - CrouchDrop) / (BodyY - 0.6f);

    public static readonly AnimatorController Controller = Build();

    static AnimatorController Build()
    {
        var stand = new AnimationClip("Stand", 1.6f,
            new AnimationTrack("Rig", AnimProperty.PositionY, new Keyframe(0f, 0f), new Keyframe(0.8f, 0.035f), new Keyframe(1.6f, 0f)),
            Hold("Rig/Body", AnimProperty.PositionY, BodyY), Hold("Rig/Head", AnimProperty.PositionY, HeadY),
            Hold("Rig/Legs", AnimProperty.ScaleY, 1f));

        var jumpKeys = new Keyframe[9];
        for (int i = 0; i < jumpKeys.Length; i++)
        {
            float t = i / (float)(jumpKeys.Length - 1);
            jumpKeys[i] = new Keyframe(t * JumpLength, JumpHeight * 4f * t * (1f - t));
        }
        var jump = new AnimationClip("Jump", JumpLength,
            new AnimationTrack("Rig", AnimProperty.PositionY, jumpKeys),
            Hold("Rig/Legs", AnimProperty.ScaleY, 1f),
            Hold("Rig/Body", AnimProperty.PositionY, BodyY), Hold("Rig/Head", AnimProperty.PositionY, HeadY));

        const float down = 0.12f, up = 0.16f;
        var crouch = new AnimationClip("CrouchDown", down,
            Hold("Rig", AnimProperty.PositionY, 0f),
            new AnimationTrack("Rig/Body", AnimProperty.PositionY, new Keyframe(0f, BodyY), new Keyframe(down, BodyY - CrouchDrop)),
            new AnimationTrack("Rig/Head", AnimProperty.PositionY, new Keyframe(0f, HeadY), new Keyframe(down, HeadY - CrouchDrop)),
            new AnimationTrack("Rig/Legs", AnimProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(down, LegsCrouched)));
        var standUp = new AnimationClip("StandUp", up,
            new AnimationTrack("Rig/Body", AnimProperty.PositionY, new Keyframe(0f, BodyY - CrouchDrop), new Keyframe(up, BodyY)),
            new AnimationTrack("Rig/Head", AnimProperty.PositionY, new Keyframe(0f, HeadY - CrouchDrop), new Keyframe(up, HeadY)),
            new AnimationTrack("Rig/Legs", AnimProperty.ScaleY, new Keyframe(0f, LegsCrouched), new Keyframe(up, 1f)));

        return new AnimatorController()
            .State("Stand", stand, loop: true)
            .State("Jump", jump)
            .State("CrouchDown", crouch)
            .State("StandUp", standUp)
            .OnTrigger("Stand", "Jump", "Jump")
            .AtEnd("Jump", "Stand")
            .OnTrigger("Stand", "Crouch", "CrouchDown")
            .OnTrigger("CrouchDown", "Stand", "StandUp")
            .OnTrigger("StandUp", "StandUpDone", "Stand")
            .OnTrigger("StandUp", "Jump", "Jump");
    }

    static AnimationTrack Hold(string path, AnimProperty property, float value) => new(path, property, new Keyframe(0f, value));
}
