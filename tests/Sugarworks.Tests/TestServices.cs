/*
 * Supplies the recording services that `TestScenes.New` builds its scenes on.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public static class TestServices
{
    public static SceneServices Create() => SceneServices.Recording();
}
