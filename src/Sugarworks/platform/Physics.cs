namespace Sugarworks.Platform;

/// <summary>Trigger volumes and ray casts of one scene, stepped at the fixed physics rate.</summary>
public sealed class Physics
{
    readonly Scene scene;

    internal Physics(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>One fixed step: reports trigger start / stay / stop to both objects of each pair.</summary>
    internal void Step(float fixedDeltaTime) { }

    /// <summary>Drops destroyed volumes; the scene calls it after removals.</summary>
    internal void Prune() { }
}
