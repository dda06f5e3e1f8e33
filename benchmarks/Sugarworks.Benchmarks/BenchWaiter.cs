using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>A routine that loops forever: a timed wait, a step of work, a one-frame wait.</summary>
public sealed class BenchWaiter : Behaviour
{
    public float Seconds;
    public int Loops;

    protected override void OnStart() => StartRoutine(Loop());

    IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(Seconds);
            Loops++;
            yield return Wait.NextFrame;
        }
    }
}
