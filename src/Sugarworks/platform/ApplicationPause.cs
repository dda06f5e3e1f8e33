namespace Sugarworks.Platform;

/// <summary>How a host tells a scene that the application paused or resumed: every pause listener among its behaviours hears it.</summary>
public static class ApplicationPause
{
    public static void Tell(Scene scene, bool paused)
    {
        // Rare (a menu opened, the focus moved), so a fresh list costs nothing that matters.
        scene.MakeCurrent();
        var listeners = new List<IApplicationPauseListener>();
        scene.FindBehaviours(listeners);
        foreach (var l in listeners) l.OnApplicationPause(paused);
    }
}
