using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Settings;

/// <summary>Keeps the mixer's music and effects gains on the player's volume sliders.</summary>
public static class SoundLevels
{
    public static void Follow(GameSettings settings, AudioMixer mixer)
    {
        void Apply()
        {
            mixer.SetGain(AudioBus.Music, GameSettings.Gain(settings.MusicVolume));
            mixer.SetGain(AudioBus.Effects, GameSettings.Gain(settings.EffectsVolume));
        }
        Apply();
        settings.Changed += Apply;
    }
}
