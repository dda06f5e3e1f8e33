using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// A belt whose stripes scroll (its material's main texture offset moves along V) and which
/// carries candies from its start to its end, where they drop out of sight into the shelf.
/// </summary>
public sealed class DemoConveyor : Behaviour
{
    const float Speed = 1.6f;          // units per second along the belt
    const float StripesPerUnit = 0.5f; // texture repeats per unit of belt

    public Material? BeltMaterial { get; set; }
    public List<Transform> Candies { get; } = new();
    public float Length { get; set; } = 6f;

    readonly List<float> travelled = new();
    float offset;

    /// <summary>Puts the next idle candy at the start of the belt.</summary>
    public void Launch()
    {
        for (int i = 0; i < Candies.Count; i++)
        {
            if (Candies[i].SceneObject.ActiveSelf) continue;
            while (travelled.Count < Candies.Count) travelled.Add(0);
            travelled[i] = 0;
            Candies[i].SceneObject.SetActive(true);
            return;
        }
    }

    protected override void OnFrame()
    {
        offset = (offset - Speed * StripesPerUnit * DeltaTime) % 1f;
        BeltMaterial?.SetTextureOffset(Material.MainTextureOffsetProperty, new Vector2(0, offset));
        for (int i = 0; i < Candies.Count && i < travelled.Count; i++)
        {
            var candy = Candies[i];
            if (!candy.SceneObject.ActiveSelf) continue;
            travelled[i] += Speed * DeltaTime;
            if (travelled[i] >= Length)
            {
                candy.SceneObject.SetActive(false);
                continue;
            }
            candy.LocalPosition = new Vector3(0, 0.45f, -Length / 2 + travelled[i]);
            candy.LocalRotation = Rotations.Euler(0, travelled[i] * 40, 0);
        }
    }
}
