using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The engine's own frame cost with everything a busy farm keeps running: 1,000 behaviours with a
/// little work each frame, 500 routines looping over timed and next-frame waits, and 500 tweens
/// that ping-pong forever.
/// </summary>
public sealed class EngineBenchmark : IBenchmark
{
    public const int Behaviours = 1000;
    public const int Routines = 500;
    public const int Tweens = 500;
    const float Step = 1 / 60f;

    Scene scene = null!;

    public string Name => "engine: 1000 behaviours, 500 routines, 500 tweens";

    public void Setup()
    {
        scene = new Scene(SceneServices.Recording(), seed: 1);

        var spinners = scene.CreateObject("Spinners");
        for (int i = 0; i < Behaviours; i++)
        {
            var obj = scene.CreateObject($"spinner{i}", spinners.Transform);
            obj.AddBehaviour<BenchSpinner>().Speed = 10f + i % 37;
        }
        var waiters = scene.CreateObject("Waiters");
        for (int i = 0; i < Routines; i++)
        {
            var obj = scene.CreateObject($"waiter{i}", waiters.Transform);
            obj.AddBehaviour<BenchWaiter>().Seconds = 0.05f + 0.01f * (i % 50);
        }
        var bobbers = scene.CreateObject("Bobbers");
        for (int i = 0; i < Tweens; i++)
        {
            var obj = scene.CreateObject($"bobber{i}", bobbers.Transform);
            obj.Transform.LocalPosition = new Vector3(i % 25, 0, i / 25);
            scene.Tweens.MoveLocalAxis(obj.Transform, Axis.Y, 0.5f, 0.4f + 0.05f * (i % 9)).SetEase(Ease.InOutSine).PingPongForever();
        }
        scene.Begin();
    }

    public void Frame() => scene.Tick(Step);
}
