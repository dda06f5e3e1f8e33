using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>A level of the scene: the points where customers arrive and to which they leave.</summary>
public sealed class Level_ : Behaviour
{
    public Transform[] clientSpawnPoints = Array.Empty<Transform>();
}
