namespace LaserDuel.Engine.Storage;

/// <summary>Whether a preference store saves, and when it does not, why.</summary>
public enum SavingOff
{
    /// <summary>Saving works as usual (or, for a store with no file, is not asked for).</summary>
    No,
    /// <summary>Another running copy of the program holds the save: this one keeps its changes in memory only.</summary>
    InUse,
    /// <summary>No place to keep the file was found (no home folder): changes stay in memory only.</summary>
    NoPlace,
}
