using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>A small scene that shows what the engine draws, until the farm exists.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var cameraRig = scene.CreateObject("Camera", new Vector3(0, 12, -14));
        cameraRig.Transform.LookAt(Vector3.Zero);
        cameraRig.AddBehaviour<Camera>();

        var ground = scene.CreateObject("Ground");
        ground.AddBehaviour<MeshRenderer>().Configure(Model.Single(MeshShape.Box, new Vector3(30, 0.2f, 30)), new Material("Grass", Color.FromHex("#7CCB5B")));
        ground.Transform.LocalPosition = new Vector3(0, -0.1f, 0);

        var shapes = Enum.GetValues<MeshShape>();
        for (int i = 0; i < shapes.Length; i++)
        {
            var obj = scene.CreateObject(shapes[i].ToString(), new Vector3(-7 + i * 2, 0.6f, 0));
            var r = obj.AddBehaviour<MeshRenderer>();
            r.Configure(Model.Single(shapes[i], Vector3.One), new Material(shapes[i].ToString(), Color.FromHex(Palette[i % Palette.Length])));
            r.BlobShadow = true;
            obj.AddBehaviour<Spin>();
        }
    }

    static readonly string[] Palette = { "#FF5C8A", "#FF9F1C", "#FFD23F", "#F4F269", "#5C7CFA", "#E6B422" };

    sealed class Spin : Behaviour
    {
        const float DegreesPerSecond = 45f;
        protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * DeltaTime, Space.World);
    }
}
