namespace Sugarworks.Platform;

/// <summary>
/// A behaviour told that its scene is about to end: the application quits (window closed, Quit
/// chosen, a polite kill, the end of a headless run) or the scene reloads. It is the last moment
/// to write what must outlive the scene; the host waits for the settings writes after it.
/// </summary>
public interface IApplicationStopListener
{
    void OnApplicationStop();
}
