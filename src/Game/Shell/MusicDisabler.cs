using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Progress;

namespace LaserDuel.Game.Shell;

/// <summary>Makes the sound source on its object follow the saved music setting when its scene starts.</summary>
public sealed class MusicDisabler : Behaviour
{
    protected override void OnStart() =>
        GetComponent<AudioSource>().Volume = Prefs.GetInt(PrefKeys.MusicEnabled, 1);
}
