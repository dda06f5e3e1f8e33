using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>Small live scenes for the front end's in-process tests.</summary>
public static class Fixtures
{
    public static Scene Scene() => new(SceneServices.Recording());
}
