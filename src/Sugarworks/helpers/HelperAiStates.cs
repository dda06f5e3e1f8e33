namespace Sugarworks.Helpers;

/// <summary>The steps of a hired helper's round: look, walk, take from a machine, stock a shelf.</summary>
public enum HelperAiStates
{
    Idle,
    Find,
    Collect,
    Move,
    Put,
}
