using Sugarworks.Platform;

namespace Sugarworks.Tutorial;

// Fields only: the steps' behaviour comes with the tutorial work.
/// <summary>The six guided first steps; child i of <see cref="steps"/> marks step i.</summary>
public sealed class Tutorial_ : Behaviour
{
    public Transform steps = null!;
    public bool[] stepsComplete = Array.Empty<bool>();
    public bool tutorialComplete;
}
