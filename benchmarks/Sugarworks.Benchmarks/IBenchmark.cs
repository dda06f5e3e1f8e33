namespace Sugarworks.Benchmarks;

/// <summary>One measured scenario: built once, then run frame by frame.</summary>
public interface IBenchmark
{
    string Name { get; }
    /// <summary>Builds the scene and warms it up to steady state.</summary>
    void Setup();
    /// <summary>Advances one frame.</summary>
    void Frame();
}
