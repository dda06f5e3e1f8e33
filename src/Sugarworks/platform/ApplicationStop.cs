namespace Sugarworks.Platform;

/// <summary>How a host tells a scene that it is about to end: every stop listener among its behaviours hears it once.</summary>
public static class ApplicationStop
{
    public static void Tell(Scene scene)
    {
        if (scene.IsUnloaded) return;
        scene.MakeCurrent();
        // Once a run (or a reload), so a fresh list costs nothing that matters.
        var listeners = new List<IApplicationStopListener>();
        scene.FindBehaviours(listeners);
        foreach (var l in listeners) l.OnApplicationStop();
    }
}
