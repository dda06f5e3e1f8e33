/*
 * Moves a shopper round an ellipse by advancing one angle each frame, while a separate routine
 * does its buying. OnStart takes the angle from Phase and starts Shop, which waits a random time,
 * then plays the smile and the sound and pays Price into Hud. The two share no state, so a sale
 * never interrupts the walk.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>A shopper walking a loop past the shelves; now and then it buys, smiles and pays.</summary>
public sealed class DemoCustomer : Behaviour
{
    const float Speed = 2.2f;
    const float MinSecondsBetweenBuys = 3f, MaxSecondsBetweenBuys = 9f;

    public Vector3 Centre { get; set; }
    public Vector2 Radii { get; set; } = new(7, 3.5f);
    public float Phase { get; set; }
    public ParticleSystem? Smile { get; set; }
    public DemoHud? Hud { get; set; }
    public int Price { get; set; } = 12;

    float angle;

    protected override void OnStart()
    {
        angle = Phase;
        StartRoutine(Shop());
    }

    protected override void OnFrame()
    {
        // Pi times the sum of the radii approximates the ellipse's length: 7 and 3.5 give about 33
        // units, a lap of 15 seconds.
        float perimeter = MathF.PI * (Radii.X + Radii.Y);
        angle += Speed * DeltaTime / perimeter * MathF.PI * 2;
        var p = Centre + new Vector3(MathF.Cos(angle) * Radii.X, 0, MathF.Sin(angle) * Radii.Y);
        var ahead = Centre + new Vector3(MathF.Cos(angle + 0.05f) * Radii.X, 0, MathF.Sin(angle + 0.05f) * Radii.Y);
        Transform.Position = p;
        Transform.LookAt(ahead);
    }

    IEnumerator<Wait> Shop()
    {
        var audio = GetBehaviour<AudioSource>();
        while (true)
        {
            yield return Wait.Seconds(Scene.Random.Range(MinSecondsBetweenBuys, MaxSecondsBetweenBuys));
            Smile?.Play();
            audio?.PlayOneShot(ClipLibrary.Get(ClipLibrary.Customer));
            Hud?.AddMoney(Price);
        }
    }
}
