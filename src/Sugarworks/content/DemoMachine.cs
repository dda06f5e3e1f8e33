using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The showcase's candy press: its lid comes down with a thump and a puff, then a fresh candy
/// rides off on the belt. A progress bar on the screen fills towards each press.
/// </summary>
public sealed class DemoMachine : Behaviour
{
    const float SecondsPerCandy = 2.4f;
    const float LidTravel = 0.6f;

    public Transform? Lid { get; set; }
    public ParticleSystem? Puff { get; set; }
    public DemoConveyor? Belt { get; set; }
    /// <summary>A "ProgressBar" material whose fill shows the time to the next press.</summary>
    public Material? ProgressMaterial { get; set; }
    public int Pressed { get; private set; }

    float cycle;
    Func<bool>? ready;

    protected override void OnStart() => StartRoutine(Produce());

    protected override void OnFrame()
    {
        cycle += DeltaTime;
        ProgressMaterial?.SetFloat("_FillAmount", Math.Clamp(cycle / SecondsPerCandy, 0, 1));
    }

    IEnumerator<Wait> Produce()
    {
        var audio = GetBehaviour<AudioSource>();
        while (true)
        {
            yield return Wait.Until(ready ??= () => cycle >= SecondsPerCandy);
            cycle = 0;
            for (float t = 0; t < 1; t += DeltaTime / 0.12f)
            {
                SetLid(t);
                yield return Wait.NextFrame;
            }
            SetLid(1);
            audio?.PlayOneShot(ClipLibrary.Get(ClipLibrary.Machine));
            Puff?.Play();
            Belt?.Launch();
            Pressed++;
            yield return Wait.Seconds(0.15f);
            for (float t = 1; t > 0; t -= DeltaTime / 0.4f)
            {
                SetLid(t);
                yield return Wait.NextFrame;
            }
            SetLid(0);
        }
    }

    void SetLid(float down)
    {
        if (Lid != null) Lid.LocalPosition = new Vector3(0, 1.45f - LidTravel * Math.Clamp(down, 0, 1), 0);
    }
}
