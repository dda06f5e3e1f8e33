namespace Sugarworks.Platform;

/// <summary>Runs the tweens of one scene after the routines of each frame.</summary>
public sealed class TweenRunner
{
    readonly Scene scene;

    internal TweenRunner(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    internal void Update(float deltaTime) { }

    /// <summary>Cancels every tween of an object; each stops where it is.</summary>
    public void CancelAll(SceneObject obj) { }
}
