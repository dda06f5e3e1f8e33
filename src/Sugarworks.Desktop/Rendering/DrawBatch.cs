using System.Buffers;
using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The instances of one mesh with one material gathered in a frame, as Raylib-layout matrices;
/// kept from frame to frame so its array is reused, and handed to another mesh and material when
/// its own have gone out of use, so goods coming and going do not grow fresh arrays. A batch that
/// outgrows its array trades it for a larger one from a pool shared by all batches: a big heap
/// coming back into view on a batch that was handed a small array finds the larger one waiting.
/// </summary>
public sealed class DrawBatch
{
    /// <summary>Instances a batch has room for at first: most batches never grow past it.</summary>
    const int InitialRoom = 64;
    /// <summary>Largest array the pool keeps, and how many of each size: far past what a farm gathers.</summary>
    const int LargestPooledRoom = 1 << 16;
    const int PooledPerSize = 64;

    // Only the render benchmark's naive yardstick gathers batches now, so the pool fills as it grows, not before the first frame.
    static readonly ArrayPool<Matrix4x4> Arrays = ArrayPool<Matrix4x4>.Create(LargestPooledRoom, PooledPerSize);

    public DrawBatch(int mesh, Platform.Material material) => Rebind(mesh, material);

    public int Mesh { get; private set; }
    public Platform.Material Material { get; private set; } = null!;

    /// <summary>Makes this (empty) batch gather another mesh and material, keeping its array.</summary>
    public void Rebind(int mesh, Platform.Material material)
    {
        Mesh = mesh;
        Material = material;
        Count = 0;
        IdleFrames = 0;
    }
    public Matrix4x4[] Transforms { get; private set; } = Arrays.Rent(InitialRoom);
    public int Count { get; private set; }
    /// <summary>Frames in a row in which nothing used the batch; long-idle batches are dropped.</summary>
    public int IdleFrames { get; set; }

    public void Add(in Matrix4x4 raylibTransform)
    {
        if (Count == Transforms.Length)
        {
            var grown = Arrays.Rent(Transforms.Length * 2);
            Array.Copy(Transforms, grown, Count);
            Arrays.Return(Transforms);
            Transforms = grown;
        }
        Transforms[Count++] = raylibTransform;
    }

    public void Reset() => Count = 0;
}
