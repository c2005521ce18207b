namespace LaserDuel.Game.Duel;

/// <summary>What a decision maker does with its robot's controls.</summary>
public enum AiMove { Shoot, Jump, Crouch, StandUp }
