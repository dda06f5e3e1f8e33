using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>Canvases out of view are not drawn: what decides it must hold everything a canvas of the farm draws.</summary>
public class CanvasReachTests
{
    [Fact]
    public void Every_element_of_the_farms_world_canvases_lies_within_the_canvas_reach()
    {
        var scene = new Scene(SceneServices.Recording());
        GameWorld.Build(scene, new GameWorldOptions());
        var canvases = new List<WorldCanvas>();
        scene.FindBehaviours(canvases);
        Assert.NotEmpty(canvases);
        int elements = 0;
        foreach (var canvas in canvases)
        {
            // Placed where it is, unturned: the reach is then a box in the canvas's own units.
            var reach = WorldPass.ReachOf(canvas, Matrix4x4.Identity);
            var t = canvas.Transform;
            for (int i = 0; i < t.ChildCount; i++) elements += Visit(t.GetChild(i).SceneObject, false, Matrix3x2.Identity, canvas, reach);
        }
        Assert.True(elements > canvases.Count, $"{elements} elements on {canvases.Count} canvases");
    }

    // Lays elements out as the painter does and checks each one's corners, active or not (a tag raised later shows then).
    static int Visit(SceneObject obj, bool parentIsElement, Matrix3x2 parentFrame, WorldCanvas canvas, Bounds reach)
    {
        int count = 0;
        bool isElement = false;
        var childFrame = parentFrame;
        var size = canvas.Size;
        foreach (var b in obj.Behaviours)
        {
            if (b is not UiElement e) continue;
            var frame = UiPainter.FrameOf(e, obj.Transform, parentIsElement, parentFrame, size);
            var centre = Matrix3x2.CreateTranslation((new Vector2(0.5f, 0.5f) - e.Pivot) * e.Size) * frame;
            foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
            {
                // Canvas pixels (y up) to its units, centred, as the painter places them.
                var p = (Vector2.Transform(corner * e.Size / 2, centre) - size / 2) / canvas.PixelsPerUnit;
                Assert.True(p.X >= reach.Min.X && p.X <= reach.Max.X && p.Y >= reach.Min.Y && p.Y <= reach.Max.Y,
                    $"{obj.Name} on the canvas of {canvas.SceneObject.Transform.Parent?.SceneObject.Name}/{canvas.SceneObject.Name} reaches {p}, beyond {reach}");
            }
            count++;
            if (!isElement)
            {
                isElement = true;
                childFrame = centre;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) count += Visit(t.GetChild(i).SceneObject, isElement, childFrame, canvas, reach);
        return count;
    }
}
