namespace Sugarworks.Platform;

/// <summary>
/// Something a behaviour keeps in a field that belongs to that one behaviour, as its lists do: a
/// copy of the behaviour gets its own from <see cref="CopyFor"/> instead of sharing the
/// template's. Made when the copy is made, so a copy made ahead of play carries it into play.
/// </summary>
public interface IOwnedByCopy
{
    /// <summary>
    /// What a new copy of this would be on <paramref name="copy"/>. <paramref name="previous"/> is
    /// what this returned for the same copy before, when a kept copy is filled in again: set it
    /// back and return it rather than make a new one, where it can be.
    /// </summary>
    object CopyFor(Behaviour copy, object? previous);
}
