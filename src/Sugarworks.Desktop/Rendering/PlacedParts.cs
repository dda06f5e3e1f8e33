using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The parts of a renderer's model in order, each with its material (white where the renderer
/// has none for the part's slot) and its pose under <c>world</c>: what every gather of the
/// frame walks. A struct enumerator, so a walk allocates nothing.
/// </summary>
public struct PlacedParts
{
    readonly Platform.ReadOnlyItems<Platform.ModelPart> parts;
    readonly Platform.Material[] materials;
    readonly Matrix4x4 world;
    int index;

    public PlacedParts(Platform.MeshRenderer renderer, Matrix4x4 world)
    {
        parts = renderer.Model!.Parts;
        materials = renderer.Materials;
        this.world = world;
        index = -1;
    }

    public readonly PlacedParts GetEnumerator() => this;

    public bool MoveNext() => ++index < parts.Count;

    public readonly PlacedPart Current
    {
        get
        {
            var part = parts[index];
            return new PlacedPart(part, StaticGeometry.Slot(materials, part.MaterialSlot) ?? FallbackMaterial.White, part.Local * world);
        }
    }
}
