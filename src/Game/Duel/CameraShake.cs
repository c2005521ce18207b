/*
 * Offsets the camera at random from a stored rest position each frame, for as long as the
 * countdown in shakeDuration lasts.
 */
using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Duel;

/// <summary>Jolts the camera while <see cref="shakeDuration"/> runs, and holds it at rest otherwise.</summary>
public sealed class CameraShake : Behaviour
{
    public Transform camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    protected override void OnCreate() => camTransform = Transform;

    protected override void OnEnabled() => originalPos = camTransform.LocalPosition;

    protected override void OnFrame()
    {
        if (shakeDuration > 0f)
        {
            // Measured from the rest position, so jolts don't add up into drift.
            camTransform.LocalPosition = originalPos + LooksRandom.InsideUnitSphere() * shakeAmount;
            shakeDuration -= DeltaTime * decreaseFactor;
        }
        else
        {
            // The last step can overshoot below zero, which would shorten a shake added later.
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
        }
    }
}
