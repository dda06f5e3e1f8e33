/*
 * Turns trigger contacts into enter and exit calls, choosing the point's type by the tag of the
 * touched object and ignoring other tags. An object with one of the two tags must carry the
 * matching behaviour, or the call throws. The log entry is written before the call, so touches
 * stay in order.
 */
using Sugarworks.Economy;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Economy;

/// <summary>Hands the character's touches of purchase points to them, as the character's own handlers do, and logs them.</summary>
public sealed class PointToucher : Behaviour
{
    public List<string> Log { get; } = new();

    protected override void OnTriggerStart(SceneObject other)
    {
        if (other.Tag == "BuildingPoint") { Log.Add("enter " + other.Name); other.GetBehaviour<BuildingPoint_>()!.BuildingPointEnter(); }
        if (other.Tag == "UpgradePoint") { Log.Add("enter " + other.Name); other.GetBehaviour<UpgradePoint_>()!.BuildingPointEnter(); }
    }

    protected override void OnTriggerStop(SceneObject other)
    {
        if (other.Tag == "BuildingPoint") { Log.Add("exit " + other.Name); other.GetBehaviour<BuildingPoint_>()!.BuildingPointExit(); }
        if (other.Tag == "UpgradePoint") { Log.Add("exit " + other.Name); other.GetBehaviour<UpgradePoint_>()!.BuildingPointExit(); }
    }
}
