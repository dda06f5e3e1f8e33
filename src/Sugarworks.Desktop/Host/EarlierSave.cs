namespace Sugarworks.Desktop.Host;

/// <summary>What became of a save found where an earlier build kept it.</summary>
public enum EarlierSave
{
    /// <summary>None there, or the new folder has its own: nothing to do.</summary>
    None,
    /// <summary>Moved into the new folder.</summary>
    Moved,
    /// <summary>A game still runs on the earlier folder: left alone, and this start must stop.</summary>
    InUse,
    /// <summary>It could not move: it stays where it was, and this run plays it there.</summary>
    Stayed,
}
