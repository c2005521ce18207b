namespace LaserDuel.Engine.Net;

/// <summary>How the link plays, as the player is told.</summary>
public enum LinkQuality { Unmeasured, Good, Fair, Poor, Interrupted }
