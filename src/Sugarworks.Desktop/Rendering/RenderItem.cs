using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>A renderer found in this frame's walk of the scene, with the world matrix the walk computed.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Matrix4x4 World)
{
    /// <summary>The renderer's model parts, each with its material and its pose in the world.</summary>
    public PlacedParts Parts => new(Renderer, World);
}
