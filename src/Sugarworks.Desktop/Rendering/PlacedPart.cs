using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>One part of a renderer's model, with the material it is drawn in and its pose in the world.</summary>
public readonly record struct PlacedPart(Platform.ModelPart Part, Platform.Material Material, Matrix4x4 Placed);
