using System.Numerics;
using Raylib_cs;
using Sugarworks.Helpers;
using Sugarworks.Player;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Keeps the character (and, at the player's choice, the helpers) in sight behind machines,
/// shelves and trucks. Drawn once everything solid is: each figure's parts, carried stack
/// included, in one flat see-through colour wherever they lie behind what is drawn. Each part is
/// pulled towards the eye along its line of sight (the same place on screen) by more than a
/// figure is thick, so a figure never finds itself behind its own arm or stack, only behind
/// something else.
/// </summary>
public sealed unsafe class FigureSilhouettes : IDisposable
{
    static readonly Color CharacterColor = new(255, 214, 64, 205);
    static readonly Color HelperColor = new(110, 225, 255, 170);
    /// <summary>World units a part is pulled towards the eye before its depth is compared: more than a figure with the stack in its arms is deep along a line of sight from the camera above.</summary>
    const float Pull = 1.4f;
    /// <summary>Helpers come and go only by purchase; the roots are looked over for them this often (frames).</summary>
    const int HelperLookEvery = 30;

    readonly Func<Platform.MeshShape, MeshDetail, MeshData> shapeOf;
    // Every figure's parts written into one mesh a frame, their colours in the vertices: one draw for all.
    readonly MergedGroup merged = new(new Platform.Material("Silhouette", Platform.Color.White));
    Material material;
    readonly Shader shader;
    Platform.Scene? scene;
    Player_? player;
    readonly List<HelperAi_> helpers = new(16);
    int framesToLook;

    public FigureSilhouettes(Func<Platform.MeshShape, MeshDetail, MeshData> shapeOf)
    {
        this.shapeOf = shapeOf;
        shader = Raylib.LoadShaderFromMemory(ShaderSources.SilhouetteVertex, ShaderSources.SilhouetteFragment);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "pull"), Pull, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Without its own shader (refused by the driver) the pull is lost and a figure would outline itself.
        usable = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() && GlDepth.Available;
    }

    readonly bool usable;

    /// <summary>Whether the helpers get a silhouette too (the player's setting).</summary>
    public bool Helpers { get; set; } = true;

    /// <summary>Follows the scene being drawn: its character once, its helpers every so often.</summary>
    public void Track(Platform.Scene current)
    {
        if (!ReferenceEquals(scene, current))
        {
            scene = current;
            player = current.FindBehaviour<Player_>();
            framesToLook = 0;
        }
        if (--framesToLook > 0) return;
        framesToLook = HelperLookEvery;
        helpers.Clear();
        var roots = current.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetBehaviour<HelperAi_>() is { } helper) helpers.Add(helper);
    }

    /// <summary>
    /// Draws the silhouettes against the depth drawn so far, seen from <paramref name="eye"/> with
    /// <paramref name="pixelsPerUnit"/> pixels to a unit at a distance of one; call inside the 3D pass.
    /// </summary>
    public void Draw(Vector3 eye, float pixelsPerUnit)
    {
        if (!usable || player is not { IsDestroyed: false } p || p.model == null) return;
        merged.Clear();
        this.eye = eye;
        this.pixelsPerUnit = pixelsPerUnit;
        colour = CharacterColor;
        AddTree(p.model.Transform);
        if (Helpers)
        {
            colour = HelperColor;
            for (int i = 0; i < helpers.Count; i++)
                if (helpers[i] is { IsDestroyed: false, model: { } model } && model.ActiveInHierarchy) AddTree(model.Transform);
        }
        if (merged.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        GlDepth.BehindOnly();
        for (int m = 0; m < merged.UsedMeshes; m++) Raylib.DrawMesh(merged.Flush(m), material, Matrix4x4.Identity);
        GlDepth.Normal();
        Rlgl.EnableDepthMask();
    }

    Vector3 eye;
    float pixelsPerUnit;
    Color colour;

    void AddTree(Platform.Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetBehaviour<Platform.MeshRenderer>() is { Enabled: true, Model: { } model })
        {
            var world = t.LocalToWorld;
            var parts = model.Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                var placed = parts[i].Local * world;
                merged.Add(shapeOf(parts[i].Shape, OutlineDetail(parts[i].Shape, placed)), placed, colour, eye);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) AddTree(t.GetChild(i));
    }

    /// <summary>
    /// A cut coarser than the one the part is drawn with: a flat see-through outline shows no
    /// facets, and every vertex of it is placed on the drawing thread each frame.
    /// </summary>
    MeshDetail OutlineDetail(Platform.MeshShape shape, in Matrix4x4 placed)
    {
        var drawn = MeshFactory.DetailFor(shape, placed, eye, pixelsPerUnit);
        return drawn == MeshDetail.Speck ? drawn : drawn + 1;
    }

    public void Dispose()
    {
        // The default material's texture is the window library's own: only the shader and the map table are ours.
        merged.Dispose();
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
