/*
 * Keeps endless tweens of five kinds running while short flights reuse a fixed ring of objects.
 * Setup builds both sets and begins the scene, so it must run before Frame, which starts the
 * flights now due and then ticks once. Landings and value tweens report to public fields through
 * two delegates made once in Setup.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// A busy farm's worth of motion: 500 endless ping-pongs (bobbing markers, breathing trees,
/// pulsing buttons) plus 100 short flights started and finished every second (goods onto piles).
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const int EndlessTweens = 500;
    const float FlightsPerSecond = 100f;
    const float FlightSeconds = 0.5f;
    /// <summary>
    /// At 100 flights a second a flyer comes round again after 0.64 s, longer than its 0.5 s
    /// flight, so it normally lands before reuse.
    /// </summary>
    const int Flyers = 64;

    static readonly Ease[] Eases = Enum.GetValues<Ease>();

    Scene scene = null!;
    readonly List<Transform> flyers = new();
    Action onLanded = null!;
    float flightsDue;
    int nextFlyer;
    public int Landed;
    public float ValueSink;

    public string Name => "Tweens: 500 endless + 100 flights/s";

    public void Setup()
    {
        var services = SceneServices.Recording();
        scene = new Scene(services, seed: 7, name: "Tween bench");
        onLanded = () => Landed++;
        Action<float> sink = v => ValueSink += v;
        for (int i = 0; i < EndlessTweens; i++)
        {
            var obj = scene.CreateObject("endless " + i, new Vector3(i % 25, 0, i / 25));
            var t = obj.Transform;
            var ease = Eases[i % Eases.Length];
            float duration = 0.5f + (i % 7) * 0.1f;
            Tween tween = (i % 5) switch
            {
                0 => scene.Tweens.MoveLocalAxis(t, Axis.Y, 0.5f, duration),
                1 => scene.Tweens.Scale(t, new Vector3(1f, 1.05f, 1f), duration),
                2 => scene.Tweens.RotateBy(t, Vector3.UnitY, 270f, duration),
                3 => scene.Tweens.Value(obj, 0f, 1f, duration, sink),
                _ => scene.Tweens.LocalBezier(t, t.LocalPosition + new Vector3(0, 4, 0), new Vector3(0, 6, 0), Vector3.Zero, duration),
            };
            tween.SetEase(ease).PingPongForever();
        }
        for (int i = 0; i < Flyers; i++) flyers.Add(scene.CreateObject("flyer " + i).Transform);
        scene.Begin();
    }

    public void Frame()
    {
        // Adds about 1.67 flights a frame; the leftover fraction carries over, so a frame starts
        // one or two and the rate averages 100 a second.
        flightsDue += FlightsPerSecond * FrameSeconds;
        while (flightsDue >= 1f)
        {
            flightsDue -= 1f;
            var t = flyers[nextFlyer];
            nextFlyer = (nextFlyer + 1) % flyers.Count;
            scene.Tweens.CancelAll(t.SceneObject); // a good caught in flight is taken from where it is
            t.Position = Vector3.Zero;
            // nextFlyer has already moved on, so flyer 0 heads for x = 1 and flyer 63 for x = 0.
            scene.Tweens.Move(t, new Vector3(nextFlyer, 2, 3), FlightSeconds).SetEase(Ease.OutCubic).OnComplete(onLanded);
        }
        scene.Tick(FrameSeconds);
    }
}
