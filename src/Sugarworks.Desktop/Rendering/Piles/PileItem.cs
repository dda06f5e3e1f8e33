using System.Numerics;

namespace Sugarworks.Desktop.Rendering.Piles;

/// <summary>An object whose children are all like copies of one template, with its world matrix: drawn as one merged pile.</summary>
public readonly record struct PileItem(Platform.Transform Pile, Matrix4x4 World);
