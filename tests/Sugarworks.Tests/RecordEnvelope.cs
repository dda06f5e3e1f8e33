namespace Sugarworks.Tests;

/// <summary>The unit a test writes: a number and a nested record, like a save.</summary>
public sealed class RecordEnvelope
{
    public int money;
    public RecordCounts counts = new();
    public string note = "";
}
