using System.Numerics;
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>A routine that beats twice a second in the demo world and reports how often it beat.</summary>
public sealed class DemoHeartbeat : Behaviour, IReportContributor
{
    const float SecondsBetweenBeats = 0.5f;
    const float BeatScale = 1.15f;

    public int Beats { get; private set; }

    protected override void OnStart() => StartRoutine(Beat());

    IEnumerator<Wait> Beat()
    {
        while (true)
        {
            yield return Wait.Seconds(SecondsBetweenBeats);
            Beats++;
            Transform.LocalScale = Beats % 2 == 0 ? Vector3.One : new Vector3(BeatScale);
        }
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("demo");
        writer.WriteNumber("beats", Beats);
        writer.WriteEndObject();
    }
}
