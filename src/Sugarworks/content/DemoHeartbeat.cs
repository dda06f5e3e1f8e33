using System.Numerics;
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// A routine that beats twice a second in the demo world, keeps the count in the settings store
/// (so it carries on from the last run) and reports it.
/// </summary>
public sealed class DemoHeartbeat : Behaviour, IReportContributor
{
    public const string BeatsKey = "demoBeats";
    const float SecondsBetweenBeats = 0.5f;
    const float BeatScale = 1.15f;

    public int Beats { get; private set; }

    protected override void OnStart()
    {
        Beats = Scene.Services.Settings.GetInt(BeatsKey);
        StartRoutine(Beat());
    }

    IEnumerator<Wait> Beat()
    {
        while (true)
        {
            yield return Wait.Seconds(SecondsBetweenBeats);
            Beats++;
            Scene.Services.Settings.SetInt(BeatsKey, Beats);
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
