using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Screens;

/// <summary>
/// A result screen greets the player with its short phrase: the menu music stays stopped on
/// these screens, and without a sound the pause after the match feels broken.
/// </summary>
public sealed class ResultSting : Behaviour
{
    public AudioSource audiosource;
    public AudioClip sting;

    protected override void OnStart() => audiosource.PlayOneShot(sting);
}
