using Sugarworks.Platform;

namespace Sugarworks.Player;

// Fields only: the follow movement comes with the player work.
/// <summary>Moves the camera rig a fraction of the remaining distance towards its target each frame.</summary>
public sealed class Follow_ : Behaviour
{
    public SceneObject? followObject;
    /// <summary>Fraction of the remaining distance covered per frame, clamped to [0, 1].</summary>
    public float speed;
}
