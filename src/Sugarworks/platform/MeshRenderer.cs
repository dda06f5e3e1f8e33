namespace Sugarworks.Platform;

/// <summary>Draws a <see cref="Model"/> at its object's world pose with a per-object material list.</summary>
public sealed class MeshRenderer : Behaviour
{
    Material[] materials = Array.Empty<Material>();

    public Model? Model { get; set; }

    /// <summary>
    /// The material list, one entry per slot of the model. Reading gives this renderer's own array;
    /// assigning copies the given list into it (the materials themselves are shared), so the
    /// caller's array never becomes the renderer's.
    /// </summary>
    public Material[] Materials
    {
        get => materials;
        set
        {
            if (materials.Length == value.Length && materials.Length > 0) Array.Copy(value, materials, value.Length);
            else materials = (Material[])value.Clone();
        }
    }

    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value == null) { materials = Array.Empty<Material>(); return; }
            if (materials.Length == 0) materials = new[] { value };
            else materials[0] = value;
        }
    }

    /// <summary>A soft round shadow is drawn on the ground below the object.</summary>
    public bool BlobShadow { get; set; }
    /// <summary>Static scenery the front end may merge into one mesh per material.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Sets the model and a one-material list; returns the renderer for chaining.</summary>
    public MeshRenderer Configure(Model model, params Material[] materials)
    {
        Model = model;
        Materials = materials;
        return this;
    }

    public Bounds WorldBounds => (Model?.LocalBounds ?? new Bounds()).Transformed(Transform.LocalToWorld);
}
