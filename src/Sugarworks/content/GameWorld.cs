using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>Builds the world a host runs: the objects of a fresh scene, before <see cref="Scene.Begin"/>.</summary>
public static class GameWorld
{
    public static void Build(Scene scene, GameWorldOptions options) => FarmScene.Build(scene, options);
}
