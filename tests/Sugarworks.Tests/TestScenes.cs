using Sugarworks.Platform;

namespace Sugarworks.Tests;

/// <summary>Small scene fixtures for headless tests.</summary>
public static class TestScenes
{
    public static Scene New(int seed = 1) => new(TestServices.Create(), seed);
}
