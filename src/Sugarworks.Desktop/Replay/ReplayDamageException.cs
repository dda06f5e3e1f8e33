namespace Sugarworks.Desktop.Replay;

/// <summary>What is wrong with a replay file, in the game's words: the one line a refused replay prints.</summary>
public sealed class ReplayDamageException(string message, Exception? inner = null) : Exception(message, inner);
