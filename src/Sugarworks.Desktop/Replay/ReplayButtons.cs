using Sugarworks.Platform;

namespace Sugarworks.Desktop.Replay;

/// <summary>Names a scene's buttons by their place in the scene's own order, which is the same in every run of the same session.</summary>
public static class ReplayButtons
{
    public static int IndexOf(Scene scene, Button button)
    {
        var all = new List<Button>();
        scene.FindBehaviours(all);
        return all.IndexOf(button);
    }

    public static Button? At(Scene scene, int index)
    {
        var all = new List<Button>();
        scene.FindBehaviours(all);
        return index >= 0 && index < all.Count ? all[index] : null;
    }
}
