namespace Sugarworks.Platform;

/// <summary>
/// A behaviour told when the application is paused (the player opened the pause menu or moved
/// to another window) and when it resumes. The window host calls it on every such behaviour of
/// the scene; the headless host never pauses.
/// </summary>
public interface IApplicationPauseListener
{
    void OnApplicationPause(bool paused);
}
