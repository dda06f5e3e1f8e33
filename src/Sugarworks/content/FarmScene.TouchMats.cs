using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Presentation;

namespace Sugarworks.Content;

/// <summary>The floor mats that show where the character works: one under every touch volume of a rack, tray, shelf, coin pile, bin or purchase point.</summary>
public sealed partial class FarmScene
{
    /// <summary>
    /// A mat on the ground exactly under <paramref name="obj"/>'s touch box, turned with it, lit while the
    /// character stands in the box and can work there. Its look is <paramref name="idle"/> until then.
    /// </summary>
    void AddTouchMat(SceneObject obj, Material idle)
    {
        var volume = obj.GetBehaviour<TriggerVolume>() ?? throw new InvalidOperationException($"{obj.Name} has no touch volume for its mat");
        var centre = volume.Center;
        var size = volume.Size;
        // A coin pile holds nothing but coins: its mat lies beside it, under the building, at the same place.
        var host = obj.Transform;
        if (obj.Tag == Player_.MoneyTag)
        {
            if (obj.Transform.LocalRotation != Quaternion.Identity || obj.Transform.LocalScale != Vector3.One)
                throw new InvalidOperationException($"{obj.Name}: a coin pile's mat expects the pile square to its building");
            host = obj.Transform.Parent ?? throw new InvalidOperationException($"{obj.Name}: a coin pile stands on a building");
            centre += obj.Transform.LocalPosition;
        }
        // Lay the pad's top just above the ground, whatever height the object stands at.
        float groundY = (FarmLayout.TouchMatLift - FarmModels.Pad.LocalBounds.Max.Y - host.Position.Y) / MathF.Max(host.LocalScale.Y, 1e-3f);
        var matObject = host.SceneObject.CreateChild(host == obj.Transform ? "TouchMat" : obj.Name + "Mat", new Vector3(centre.X, groundY, centre.Z));
        matObject.Transform.LocalScale = new Vector3(size.X, 1f, size.Z);
        var renderer = matObject.AddBehaviour<MeshRenderer>().Configure(FarmModels.Pad, idle);
        var mat = obj.AddBehaviour<TouchMat_>();
        mat.mat = renderer;
        mat.idle = idle;
        mat.lit = models.TouchMatLit;
    }
}
