namespace LaserDuel.Engine.Audio;

/// <summary>The two levels a listener sets apart: music, and every other sound.</summary>
public enum AudioBus { Effects, Music }
