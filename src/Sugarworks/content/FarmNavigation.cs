using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// Declares the farm's walkable surface from the layout: the yard and the gate path, minus the
/// solid footprints. Customers and helpers walk on it; the character is kept on it.
/// </summary>
public static class FarmNavigation
{
    /// <summary>
    /// A sale shelf's footprint reaches this far behind its body, in units, so the surface point
    /// nearest a shelf's middle lies on its customers' side and not between shelf and machines.
    /// </summary>
    public const float ShelfBackClearance = 0.5f;

    public static void Declare(Scene scene)
    {
        var nav = scene.Navigation;
        foreach (var area in FarmLayout.WalkableAreas)
            nav.AddWalkableRectangle(area.Center with { Y = 0f }, new Vector2(area.Size.X, area.Size.Z));
        foreach (var box in FarmLayout.Obstacles()) nav.AddObstacle(box);
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            var body = FarmLayout.ShelfBodySize;
            var behind = FarmLayout.ShelfPlace(c) + new Vector3(0f, body.Y * 0.5f, (body.Z + ShelfBackClearance) * 0.5f);
            nav.AddObstacle(Bounds.FromCenterSize(behind, new Vector3(body.X, body.Y, ShelfBackClearance)));
        }
    }
}
