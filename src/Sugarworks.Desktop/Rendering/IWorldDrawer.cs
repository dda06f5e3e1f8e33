using Raylib_cs;

namespace Sugarworks.Desktop.Rendering;

/// <summary>What draws the frame's meshes, sky and shadows for the world pass: the renderer, or the benchmark's yardstick.</summary>
public interface IWorldDrawer
{
    /// <summary>Whether the frame's piles of copies are to be collected as piles (merged), or copy by copy.</summary>
    bool MergesPiles { get; }
    int DrawCalls { get; }
    /// <summary>Draw calls of moving things and shadows merged this frame.</summary>
    int MergedCalls { get; }
    /// <summary>Triangles sent this frame, shadows included.</summary>
    int Triangles { get; }
    int Culled { get; }
    int PilesDrawn { get; }

    /// <summary>Whether what is drawn covers every pixel of <paramref name="view"/>'s picture, so its colour needs no clearing first.</summary>
    bool FillsPicture(in ViewProjection view);

    void Draw(SceneCollector scene, in ViewProjection view, in FrameLighting lighting, Color skyTop, Color skyHorizon);
}
