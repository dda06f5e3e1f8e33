using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>The helpers' side of the farm, set up on the objects the farm scene built.</summary>
public static class HelperWiring
{
    public static void Apply(SceneObject controller, GameWorldOptions options)
    {
        if (options.Demo) controller.AddBehaviour<DemoStock>();
    }
}
