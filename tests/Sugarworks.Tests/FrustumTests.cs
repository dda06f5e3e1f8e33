using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class FrustumTests
{
    // Camera at the origin, 60° vertical field of view, 16:9, near 0.3, far 100. At a depth of 10
    // the view reaches 5.77 up and down and 10.26 to each side.
    [Theory]
    [InlineData(0, 0, 0, 10, 1, true)]          // straight ahead
    [InlineData(0, 0, 0, -10, 1, false)]        // behind the camera
    [InlineData(0, 0, 0, 0, 1, true)]           // around the camera, through the near plane
    [InlineData(0, 0, 0, 0.1f, 0.2f, false)]    // between the camera and the near plane
    [InlineData(0, 50, 0, 10, 1, false)]        // far to the right
    [InlineData(0, -10.26f, 0, 10, 2, true)]    // straddling the left edge
    [InlineData(0, -12.5f, 0, 10, 2, false)]    // just beyond it (its right edge at -11.5; the view reaches -11.29 at depth 11)
    [InlineData(0, 0, 7f, 10, 1, false)]        // above the top (its near bottom corner is 6.5 up; the top there is 6.06)
    [InlineData(0, 0, 5.5f, 10, 1, true)]       // reaching into the top
    [InlineData(0, 0, 0, 150, 1, false)]        // beyond the far plane
    [InlineData(0, 0, 0, 100.4f, 1, true)]      // straddling the far plane
    [InlineData(90, 10, 0, 0, 1, true)]         // turned to look along +X
    [InlineData(90, 0, 0, 10, 1, false)]        // ... so +Z is off to the side
    [InlineData(180, 0, 0, -10, 1, true)]       // turned round
    public void BoxesAtLeastPartlyInsideTheViewAreVisible(float cameraYaw, float x, float y, float z, float size, bool visible)
    {
        var scene = TestScenes.New();
        var cam = scene.CreateObject("camera").AddBehaviour<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.3f;
        cam.Far = 100f;
        cam.Transform.LocalEulerAngles = new Vector3(0, cameraYaw, 0);

        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(size));

        Assert.Equal(visible, CameraView.IsVisible(cam, 16f / 9f, box));
    }

    [Fact]
    public void ARendererLeavingTheViewStopsBeingVisible()
    {
        var scene = TestScenes.New();
        var cam = scene.CreateObject("camera", new Vector3(0, 10, -10)).AddBehaviour<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        var marker = scene.CreateObject("marker");
        var renderer = marker.AddBehaviour<MeshRenderer>().Configure(Model.Single(MeshShape.Box, Vector3.One), new Material("m", Color.FromHex("#FFFFFF")));

        Assert.True(CameraView.IsVisible(cam, renderer));
        marker.Transform.Position = new Vector3(0, 0, -30);
        Assert.False(CameraView.IsVisible(cam, renderer));
        marker.Transform.Position = new Vector3(40, 0, 0);
        Assert.False(CameraView.IsVisible(cam, renderer));
    }
}
