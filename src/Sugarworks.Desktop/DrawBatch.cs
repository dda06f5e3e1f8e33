using System.Numerics;

namespace Sugarworks.Desktop;

/// <summary>
/// The instances of one mesh with one material gathered in a frame, as Raylib-layout matrices;
/// kept from frame to frame so its array is reused.
/// </summary>
public sealed class DrawBatch
{
    public DrawBatch(int mesh, Platform.Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public int Mesh { get; }
    public Platform.Material Material { get; }
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];
    public int Count { get; private set; }
    /// <summary>Frames in a row in which nothing used the batch; long-idle batches are dropped.</summary>
    public int IdleFrames { get; set; }

    public void Add(in Matrix4x4 raylibTransform)
    {
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }
        Transforms[Count++] = raylibTransform;
    }

    public void Reset() => Count = 0;
}
