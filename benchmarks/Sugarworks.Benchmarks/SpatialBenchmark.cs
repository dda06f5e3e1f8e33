using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// A 60 × 40 farm with 30 buildings on its walkable surface. Depending on the variant: one walker
/// crossing 300 still trigger volumes while keeping to the surface, and 30 agents each sent to a
/// new place once a second.
/// </summary>
public abstract class SpatialBenchmark : IBenchmark
{
    const float FrameTime = 1f / 60f;
    const int Buildings = 30;
    const int StillVolumes = 300;
    const int Agents = 30;

    readonly bool withVolumes, withAgents;
    Scene scene = null!;

    protected SpatialBenchmark(bool withVolumes, bool withAgents)
    {
        this.withVolumes = withVolumes;
        this.withAgents = withAgents;
    }

    public abstract string Name { get; }

    public void Setup()
    {
        scene = new Scene(SceneServices.Recording(), seed: 7);
        var random = scene.Random;
        var nav = scene.Navigation;
        nav.AddWalkableRectangle(Vector3.Zero, new Vector2(60, 40));
        // Buildings on a 6 × 5 lot plan, each with its own size and some turned.
        for (int i = 0; i < Buildings; i++)
        {
            var lot = new Vector3(-25 + (i % 6) * 10, 1.5f, -16 + (i / 6) * 8);
            var building = scene.CreateObject($"building{i}", lot + new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f)));
            building.Transform.LocalEulerAngles = new Vector3(0, i % 3 == 0 ? random.Range(0f, 90f) : 0f, 0);
            var size = new Vector3(random.Range(2f, 4.5f), 3f, random.Range(2f, 3.5f));
            building.AddBehaviour<NavObstacle>().SetBox(Vector3.Zero, size);
            building.AddBehaviour<TriggerVolume>().SetBox(Vector3.Zero, size).IsTrigger = false;
        }
        if (withVolumes)
        {
            for (int i = 0; i < StillVolumes; i++)
            {
                var spot = scene.CreateObject($"spot{i}", new Vector3(random.Range(-29f, 29f), 0.5f, random.Range(-19f, 19f)));
                var volume = spot.AddBehaviour<TriggerVolume>();
                if (i % 2 == 0) volume.SetBox(Vector3.Zero, new Vector3(random.Range(0.5f, 2f), 1f, random.Range(0.5f, 2f)));
                else volume.SetSphere(Vector3.Zero, random.Range(0.3f, 1f));
                spot.AddBehaviour<TouchCounter>();
            }
            var walker = scene.CreateObject("walker", new Vector3(0, 0, -18));
            walker.AddBehaviour<TriggerVolume>().SetSphere(new Vector3(0, 0.5f, 0), 0.5f).IsMoving = true;
            walker.AddBehaviour<TouchCounter>();
            walker.AddBehaviour<LoopWalker>();
        }
        if (withAgents)
        {
            for (int i = 0; i < Agents; i++)
            {
                var obj = scene.CreateObject($"agent{i}", new Vector3(-28 + i * 1.9f, 0, -19.5f));
                var agent = obj.AddBehaviour<NavAgent>();
                agent.Speed = random.Range(1.5f, 3.5f);
                agent.StoppingDistance = 0.3f;
                var volume = obj.AddBehaviour<TriggerVolume>().SetSphere(new Vector3(0, 0.8f, 0), 0.4f);
                volume.IsMoving = true;
                obj.AddBehaviour<Wanderer>().FirstAt = i / (float)Agents;
            }
        }
        scene.Begin();
        // A minute of play, so every grid cell has been visited and the path buffers have grown.
        for (int i = 0; i < 3600; i++) scene.Tick(FrameTime);
    }

    public void Frame() => scene.Tick(FrameTime);

    sealed class TouchCounter : Behaviour
    {
        public int Touches;
        protected override void OnTriggerStay(SceneObject other) => Touches++;
    }

    /// <summary>Walks a figure of eight over the farm like a player would, keeping to the surface each frame.</summary>
    sealed class LoopWalker : Behaviour
    {
        const float WalkSpeed = 5f;
        protected override void OnFrame()
        {
            float t = (float)Scene.Clock.Time * WalkSpeed / 40f;
            var wanted = new Vector3(27f * MathF.Sin(t), 0f, 17f * MathF.Sin(2f * t));
            if (Scene.Navigation.SamplePosition(wanted, 1f, out var onSurface)) Transform.Position = onSurface;
        }
    }

    /// <summary>Picks a new destination near a random point of the farm once a second.</summary>
    sealed class Wanderer : Behaviour
    {
        const float ReplanInterval = 1f;
        const float SearchRadius = 10f;
        public float FirstAt;
        double next;

        protected override void OnStart() => next = Scene.Clock.Time + FirstAt;

        protected override void OnFrame()
        {
            if (Scene.Clock.Time < next) return;
            next += ReplanInterval;
            var r = Scene.Random;
            var around = new Vector3(r.Range(-30f, 30f), 0f, r.Range(-20f, 20f));
            if (Scene.Navigation.SamplePosition(around, SearchRadius, out var target))
                GetBehaviour<NavAgent>()!.Destination = target;
        }
    }
}
