using System.Numerics;
using System.Runtime.CompilerServices;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Walks the scene once per frame, top down, computing each object's world matrix from its
/// parent's (one multiply per object, where asking each transform would redo the whole chain),
/// and sorts what it finds into what the passes draw. Lists are reused, so a frame allocates
/// nothing once they have grown.
/// </summary>
public sealed class SceneCollector
{
    /// <summary>From this many like copies under one object on, they are drawn as one merged pile.</summary>
    public const int PileMinCopies = 24;
    /// <summary>Room the item lists start with: a whole farm's worth, so they do not grow while it fills up.</summary>
    const int InitialItems = 4096;
    /// <summary>Room for the fewer things: piles, canvases, labels, effects playing and UI roots, which come and go in play.</summary>
    const int InitialFew = 256;

    /// <summary>Piles of like copies are handed over whole (see <see cref="MergedPile"/>); off, every copy is an item of its own.</summary>
    public bool MergePiles { get; set; } = true;
    public List<PileItem> Piles { get; } = new(InitialFew);
    public List<RenderItem> Dynamic { get; } = new(InitialItems);
    public List<RenderItem> Static { get; } = new(InitialItems);
    /// <summary>Changes whenever a static renderer is added, removed, toggled, moved, given other materials or its materials change (merged scenery bakes their colours).</summary>
    public ulong StaticSignature { get; private set; }
    /// <summary>The topmost objects carrying a UI element outside world canvases: the roots of the screen's UI trees.</summary>
    public List<SceneObject> ScreenUiRoots { get; } = new(InitialFew);
    public List<PlacedBehaviour<WorldCanvas>> Canvases { get; } = new(InitialFew);
    public List<PlacedBehaviour<WorldLabel>> Labels { get; } = new(InitialFew);
    public List<PlacedBehaviour<ParticleSystem>> Particles { get; } = new(InitialFew);
    public Camera? Camera { get; private set; }
    public SceneLighting? Lighting { get; private set; }
    public int ObjectCount { get; private set; }

    Camera? firstCamera;

    public void Collect(Scene scene)
    {
        Dynamic.Clear();
        Static.Clear();
        ScreenUiRoots.Clear();
        Canvases.Clear();
        Labels.Clear();
        Particles.Clear();
        Piles.Clear();
        Camera = null;
        firstCamera = null;
        Lighting = null;
        ObjectCount = 0;
        ulong signature = 1469598103934665603UL;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, 0, false, false, ref signature);
        Camera ??= firstCamera;
        StaticSignature = signature;
    }

    void Visit(SceneObject obj, in Matrix4x4 parentWorld, long parentVersions, bool inUiTree, bool inCanvas, ref ulong signature)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        ObjectCount++;
        var t = obj.Transform;
        var world = t.LocalMatrix * parentWorld;
        long versions = parentVersions + t.Version;
        bool isUi = false;
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            switch (b)
            {
                case MeshRenderer r when r.Model != null:
                    if (r.IsStatic)
                    {
                        Static.Add(new RenderItem(r, world));
                        signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(r));
                        signature = Mix(signature, (ulong)versions);
                        signature = Mix(signature, (ulong)RuntimeHelpers.GetHashCode(r.Model));
                        var materials = r.Materials;
                        for (int m = 0; m < materials.Length; m++)
                            signature = materials[m] is { } mat ? Mix(Mix(signature, (ulong)RuntimeHelpers.GetHashCode(mat)), (ulong)mat.Version) : Mix(signature, 0);
                    }
                    else Dynamic.Add(new RenderItem(r, world));
                    break;
                case UiElement:
                    isUi = true;
                    break;
                case WorldCanvas canvas:
                    Canvases.Add(new PlacedBehaviour<WorldCanvas>(canvas, world));
                    inCanvas = true;
                    break;
                case WorldLabel label:
                    Labels.Add(new PlacedBehaviour<WorldLabel>(label, world));
                    break;
                case ParticleSystem particles:
                    if (particles.IsPlaying) Particles.Add(new PlacedBehaviour<ParticleSystem>(particles, world));
                    break;
                case Camera camera:
                    firstCamera ??= camera;
                    if (camera.IsMain) Camera = camera;
                    break;
                case SceneLighting lighting:
                    Lighting = lighting;
                    break;
            }
        }
        if (isUi && !inUiTree && !inCanvas) ScreenUiRoots.Add(obj);
        int count = t.ChildCount;
        if (MergePiles && count >= PileMinCopies && !isUi && !inCanvas && IsPileOfCopies(t))
        {
            Piles.Add(new PileItem(t, world));
            ObjectCount += count;
            return;
        }
        for (int i = 0; i < count; i++) Visit(t.GetChild(i).SceneObject, world, versions, inUiTree || isUi, inCanvas, ref signature);
    }

    /// <summary>Every child is an active, childless object whose one behaviour draws the same model with the same materials as the first's.</summary>
    static bool IsPileOfCopies(Transform t)
    {
        var first = PlainCopy(t.GetChild(0).SceneObject);
        if (first == null) return false;
        for (int i = 1; i < t.ChildCount; i++)
        {
            var r = PlainCopy(t.GetChild(i).SceneObject);
            if (r == null || !ReferenceEquals(r.Model, first.Model) || !SameMaterials(r.Materials, first.Materials)) return false;
        }
        return true;
    }

    static MeshRenderer? PlainCopy(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.Transform.ChildCount != 0) return null;
        var behaviours = o.Behaviours;
        if (behaviours.Count != 1 || behaviours[0] is not MeshRenderer r) return null;
        return r.Enabled && r.Model != null && !r.IsStatic && !r.BlobShadow ? r : null;
    }

    /// <summary>The same materials, one for one, in the same slots.</summary>
    internal static bool SameMaterials(Material[] a, Material[] b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    static ulong Mix(ulong h, ulong value)
    {
        h ^= value + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
        return h * 1099511628211UL;
    }
}
