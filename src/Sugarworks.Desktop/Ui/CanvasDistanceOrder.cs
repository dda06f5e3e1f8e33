using System.Numerics;

namespace Sugarworks.Desktop.Ui;

/// <summary>Sorts world canvases far to near, so nearer ones are drawn over farther ones.</summary>
public sealed class CanvasDistanceOrder : IComparer<PlacedBehaviour<Platform.WorldCanvas>>
{
    public Vector3 Eye { get; set; }

    public int Compare(PlacedBehaviour<Platform.WorldCanvas> a, PlacedBehaviour<Platform.WorldCanvas> b) =>
        Vector3.DistanceSquared(b.Position, Eye).CompareTo(Vector3.DistanceSquared(a.Position, Eye));
}
