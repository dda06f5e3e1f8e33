/*
 * Runs the shared spatial scene with the wandering agents but no still volumes or walker.
 */
namespace Sugarworks.Benchmarks;

public sealed class SpatialAgentsBenchmark : SpatialBenchmark
{
    public SpatialAgentsBenchmark() : base(withVolumes: false, withAgents: true) { }
    public override string Name => "spatial: 30 agents re-planning each s";
}
