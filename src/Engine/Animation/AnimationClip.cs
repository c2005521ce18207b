using LaserDuel.Engine.Rendering;

namespace LaserDuel.Engine.Animation;

/// <summary>What a track of a clip drives on its target object.</summary>
public enum AnimProperty { PositionX, PositionY, RotationZ, ScaleX, ScaleY, Scale, Alpha, Sprite }

/// <summary>One keyframe: a time in seconds and a value (a sprite for sprite tracks).</summary>
public readonly record struct Keyframe(float Time, float Value, Sprite Sprite = null);

/// <summary>
/// Keys one property of one object below the animator ("" is the animator's own object,
/// "Body/Head" a grandchild). Numbers are interpolated linearly; sprites switch at their key.
/// </summary>
public sealed class AnimationTrack(string path, AnimProperty property, params Keyframe[] keys)
{
    public string Path { get; } = path;
    public AnimProperty Property { get; } = property;
    public Keyframe[] Keys { get; } = keys;

    public float Sample(float time)
    {
        var k = Keys;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float f = span <= 0f ? 1f : (time - k[i - 1].Time) / span;
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
        }
        return k[^1].Value;
    }

    public Sprite SampleSprite(float time)
    {
        var k = Keys;
        Sprite s = k[0].Sprite;
        for (int i = 0; i < k.Length && k[i].Time <= time; i++) s = k[i].Sprite;
        return s;
    }
}

/// <summary>A clip: a length in seconds and its tracks.</summary>
public sealed class AnimationClip(string name, float length, params AnimationTrack[] tracks)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public AnimationTrack[] Tracks { get; } = tracks;
}
