using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop;

/// <summary>
/// The yardstick of --bench-render: every mesh part of the scene drawn with a plain DrawMesh
/// and Raylib's default material, no culling, batching or UI, through the same camera.
/// </summary>
public sealed unsafe class RenderBenchmark : IDisposable
{
    readonly List<(Mesh mesh, Matrix4x4 transform)> parts = new();
    Raylib_cs.Material plain;

    public RenderBenchmark(WorldRenderer world, SceneCollector scene)
    {
        plain = Raylib.LoadMaterialDefault();
        Add(world, scene.Dynamic);
        Add(world, scene.Static);
    }

    public int PartCount => parts.Count;

    void Add(WorldRenderer world, List<RenderItem> items)
    {
        foreach (var (renderer, m) in items)
            foreach (var part in renderer.Model!.Parts)
                parts.Add((world.MeshOf(part.Shape), Matrix4x4.Transpose(part.Local * m)));
    }

    public void DrawFrame(in ViewProjection view)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        WindowSession.Begin3D(view);
        Rlgl.SetCullFace(0);
        foreach (var (mesh, transform) in parts) Raylib.DrawMesh(mesh, plain, transform);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.MemFree(plain.Maps);
}
