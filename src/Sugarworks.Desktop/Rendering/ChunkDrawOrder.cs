using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Orders static patches near to far by the distance from the eye to their boxes, with ground-sized
/// patches (wider than two patches) last: they are behind nearly everything.
/// </summary>
public sealed class ChunkDrawOrder : IComparer<StaticChunk>
{
    const float GroundWidth = 2 * StaticGeometry.PatchSize;

    public Vector3 Eye { get; set; }

    public int Compare(StaticChunk? a, StaticChunk? b)
    {
        bool groundA = IsGround(a!), groundB = IsGround(b!);
        if (groundA != groundB) return groundA ? 1 : -1;
        return Distance(a!).CompareTo(Distance(b!));
    }

    static bool IsGround(StaticChunk c) => c.Bounds.Size.X > GroundWidth || c.Bounds.Size.Z > GroundWidth;

    float Distance(StaticChunk c) => Vector3.DistanceSquared(Vector3.Clamp(Eye, c.Bounds.Min, c.Bounds.Max), Eye);
}
