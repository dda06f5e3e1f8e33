using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// Counts the frames in which two bodies of the farm (the character, helpers, customers) stand
/// inside each other by more than a quarter of the smaller one's radius, for the run report's
/// <c>crowd</c> section: bodies that keep apart keep that share small.
/// </summary>
public sealed class CrowdMeter_ : Behaviour, IReportContributor
{
    /// <summary>An overlap deeper than this share of the smaller radius counts as crowding.</summary>
    public const float CrowdedShare = 0.25f;

    /// <summary>Frames measured, and those with a pair overlapping past <see cref="CrowdedShare"/>.</summary>
    public long Frames { get; private set; }
    public long CrowdedFrames { get; private set; }
    /// <summary>The deepest overlap seen, as a share of the smaller radius.</summary>
    public float Deepest { get; private set; }
    public double CrowdedShareOfFrames => Frames > 0 ? (double)CrowdedFrames / Frames : 0.0;

    // Late, once everyone has walked this frame.
    protected override void OnLateFrame()
    {
        if (DeltaTime <= 0f) return;
        float share = Scene.Navigation.DeepestOverlapShare();
        Frames++;
        if (share > CrowdedShare) CrowdedFrames++;
        if (share > Deepest) Deepest = share;
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("crowd");
        writer.WriteNumber("frames", Frames);
        writer.WriteNumber("crowdedFrames", CrowdedFrames);
        writer.WriteNumber("crowdedShare", Math.Round(CrowdedShareOfFrames, 5));
        writer.WriteNumber("deepestOverlap", Math.Round(Deepest, 3));
        writer.WriteNumber("overlapCounted", CrowdedShare);
        writer.WriteEndObject();
    }
}
