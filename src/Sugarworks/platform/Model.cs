using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>One piece of a model: a shared mesh placed inside the model, drawn with one material slot.</summary>
public readonly record struct ModelPart(MeshShape Shape, Matrix4x4 Local, int MaterialSlot);

/// <summary>
/// A low-poly model made of procedural meshes, each piece drawn with one slot of the renderer's
/// material list. Models are shared between objects and never change once built.
/// </summary>
public sealed class Model
{
    readonly List<ModelPart> parts = new();

    public Model(string name) => Name = name;

    public string Name { get; }
    public ReadOnlyItems<ModelPart> Parts => new(parts);
    /// <summary>Number of material slots the parts use (highest slot + 1).</summary>
    public int SlotCount { get; private set; }
    /// <summary>Bounds of all parts in the model's own space.</summary>
    public Bounds LocalBounds { get; private set; }

    /// <summary>Adds a piece scaled to <paramref name="size"/>, rotated by Euler degrees, centred at <paramref name="position"/>.</summary>
    public Model Add(MeshShape shape, Vector3 position, Vector3 size, int slot = 0, Vector3 eulerDegrees = default)
    {
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);
        parts.Add(new ModelPart(shape, local, slot));
        SlotCount = Math.Max(SlotCount, slot + 1);
        var b = Bounds.UnitCube.Transformed(local);
        LocalBounds = parts.Count == 1 ? b : LocalBounds.Encapsulate(b);
        return this;
    }

    /// <summary>A model of one piece.</summary>
    public static Model Single(MeshShape shape, Vector3 size, string? name = null) =>
        new Model(name ?? shape.ToString()).Add(shape, Vector3.Zero, size);
}
