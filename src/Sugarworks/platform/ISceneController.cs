namespace Sugarworks.Platform;

/// <summary>
/// The one behaviour of a scene that the rest of its game reaches without holding a reference.
/// The scene makes it current on the running thread whenever it runs its behaviours (the frame,
/// creation, enabling, destruction, and a host's stop, pause and report calls), so scenes ticked
/// on two threads each reach their own.
/// </summary>
public interface ISceneController
{
    /// <summary>Becomes the controller that code on this thread reaches.</summary>
    void BecomeCurrent();
}
