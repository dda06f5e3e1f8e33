using System.Numerics;
using System.Text.Json;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tutorial;

/// <summary>
/// The six guided first steps. Child i of <see cref="steps"/> marks step i; only the due step's
/// marker shows. Done steps and the finished tutorial are kept in the settings store, so a
/// restarted game continues where it stopped and a finished tutorial never shows again.
/// </summary>
public sealed class Tutorial_ : Behaviour, IReportContributor
{
    public const int LastStep = (int)TutorialStep.StockLollipop;
    public const int StepCount = LastStep + 1;
    public const string TutorialCompleteKey = "TutorialComplete";
    public const string StepKeyPrefix = "step";
    const int Done = 1;
    /// <summary>Marker 1 floats this high above the first strawberry tree.</summary>
    const float TreeMarkerHeight = 2.8f;
    const int TreeStep = (int)TutorialStep.FirstIngredientSource;

    static readonly string[] StepKeys = { "step0", "step1", "step2", "step3", "step4", "step5" };

    /// <summary>Its children are the step markers, in step order; at least six.</summary>
    public Transform steps = null!;
    /// <summary>Entry i is true once step i is done.</summary>
    public bool[] stepsComplete = Array.Empty<bool>();
    public bool tutorialComplete;
    /// <summary>Game seconds when the last step was done in this run; null before (or when it was done in an earlier run).</summary>
    public double? completedAt;

    public static string StepKey(int step) => step >= 0 && step < StepKeys.Length ? StepKeys[step] : StepKeyPrefix + step;

    ISettingsStore Settings => Scene.Services.Settings;

    protected override void OnCreate() => tutorialComplete = Settings.GetInt(TutorialCompleteKey, 0) == Done;

    protected override void OnStart()
    {
        stepsComplete = new bool[steps.ChildCount];
        for (int i = 0; i < stepsComplete.Length; i++)
        {
            stepsComplete[i] = Settings.GetInt(StepKey(i), 0) == Done;
            if (stepsComplete[i]) Marker(i).SetActive(false);
        }

        var trees = Game_.instance.buildingsManager.strawberryTrees;
        if (trees.Length > 0 && steps.ChildCount > TreeStep)
            Marker(TreeStep).Transform.Position = trees[0].Transform.Position + new Vector3(0f, TreeMarkerHeight, 0f);

        CheckSteps();
    }

    /// <summary>Shows the marker of the due step. Each rule that holds shows its marker alone, so the last one wins.</summary>
    public void CheckSteps()
    {
        if (tutorialComplete)
        {
            HideAllMarkers();
            return;
        }

        int shown = DueStepNumber();
        if (shown < 0) return;
        for (int i = 0; i < StepCount; i++) Marker(i).SetActive(i == shown);
    }

    /// <summary>Records a step as done (again, if it already was) and moves the markers on.</summary>
    public void CompleteStep(int stepNumber)
    {
        stepsComplete[stepNumber] = true;
        Settings.SetInt(StepKey(stepNumber), Done);
        CheckSteps();
        Marker(stepNumber).SetActive(false);
        if (stepNumber != LastStep) return;
        tutorialComplete = true;
        Settings.SetInt(TutorialCompleteKey, Done);
        completedAt ??= Scene.Clock.Time;
        // A step skipped on the way (a lollipop of another flavour stocked first) would leave its marker up for good.
        HideAllMarkers();
    }

    public void CompleteStep(TutorialStep step) => CompleteStep((int)step);

    /// <summary>
    /// The step whose marker the rules show, the one the guidance points at; null once the tutorial
    /// is complete, or when every step is done. Read by the guidance arrow, the goal line and the
    /// guided autopilot.
    /// </summary>
    public TutorialStep? CurrentStep
    {
        get
        {
            if (tutorialComplete) return null;
            int step = DueStepNumber();
            return step < 0 ? null : (TutorialStep)step;
        }
    }

    /// <summary>The marker of <see cref="CurrentStep"/>, or null.</summary>
    public Transform? CurrentMarker => CurrentStep is { } step ? steps.GetChild((int)step) : null;

    /// <summary>True once <paramref name="step"/> is done (in this run or an earlier one).</summary>
    public bool IsDone(TutorialStep step) => (int)step < stepsComplete.Length && stepsComplete[(int)step];

    // The rules in order; the last that holds wins. -1 when none holds (or before the first frame).
    int DueStepNumber()
    {
        if (stepsComplete.Length < StepCount) return -1;
        const int first = (int)TutorialStep.BuyFirstMachine;
        int shown = -1;
        if (!stepsComplete[first]) shown = first;
        for (int step = first + 1; step < StepCount; step++)
            if (stepsComplete[step - 1] && !stepsComplete[step]) shown = step;
        return shown;
    }

    void HideAllMarkers()
    {
        for (int i = 0; i < StepCount; i++) Marker(i).SetActive(false);
    }

    SceneObject Marker(int step) => steps.GetChild(step).SceneObject;

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("tutorial");
        writer.WriteBoolean("complete", tutorialComplete);
        writer.WriteStartArray("steps");
        for (int i = 0; i < StepCount; i++) writer.WriteBooleanValue(i < stepsComplete.Length && stepsComplete[i]);
        writer.WriteEndArray();
        if (completedAt is { } at) writer.WriteNumber("completedAt", Math.Round(at, 2));
        else writer.WriteNull("completedAt");
        writer.WriteEndObject();
    }
}
