using System.Globalization;
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tutorial;

/// <summary>
/// The six guided first steps; child i of <see cref="steps"/> marks step i. Exactly the marker of
/// the step that is due is shown; done steps and the end of the tutorial are kept in the settings.
/// </summary>
public sealed class Tutorial_ : Behaviour
{
    public const string TutorialCompleteKey = "TutorialComplete";
    public const string StepKeyPrefix = "step";
    public const int StepCount = 6;
    /// <summary>Marker 1 floats this high above the first strawberry tree.</summary>
    public const float TreeMarkerHeight = 2.8f;

    public Transform steps = null!;
    public bool[] stepsComplete = Array.Empty<bool>();
    public bool tutorialComplete;

    static readonly string[] StepKeys = BuildStepKeys();

    ISettingsStore Settings => Scene.Services.Settings;

    protected override void OnCreate() => tutorialComplete = Settings.GetInt(TutorialCompleteKey) == 1;

    protected override void OnStart()
    {
        stepsComplete = new bool[steps.ChildCount];
        for (int i = 0; i < stepsComplete.Length; i++)
        {
            stepsComplete[i] = Settings.GetInt(StepKey(i)) == 1;
            if (stepsComplete[i]) Marker(i).SetActive(false);
        }
        var trees = Game_.instance.buildingsManager.strawberryTrees;
        if (trees.Length > 0 && steps.ChildCount > 1)
            steps.GetChild(1).Position = trees[0].Transform.Position + new Vector3(0f, TreeMarkerHeight, 0f);
        CheckSteps();
    }

    /// <summary>Shows the marker of the step that is due; the last rule that holds decides.</summary>
    public void CheckSteps()
    {
        if (tutorialComplete)
        {
            for (int i = 0; i < StepCount && i < steps.ChildCount; i++) Marker(i).SetActive(false);
            return;
        }
        if (!Done(0)) ShowOnly(0);
        for (int s = 1; s < StepCount; s++)
            if (Done(s - 1) && !Done(s)) ShowOnly(s);
    }

    public void CompleteStep(int stepNumber)
    {
        if (stepNumber < 0 || stepNumber >= stepsComplete.Length) return;
        stepsComplete[stepNumber] = true;
        Settings.SetInt(StepKey(stepNumber), 1);
        CheckSteps();
        Marker(stepNumber).SetActive(false);
        if (stepNumber == StepCount - 1)
        {
            tutorialComplete = true;
            Settings.SetInt(TutorialCompleteKey, 1);
        }
    }

    bool Done(int step) => step < stepsComplete.Length && stepsComplete[step];

    void ShowOnly(int step)
    {
        for (int i = 0; i < StepCount && i < steps.ChildCount; i++) Marker(i).SetActive(i == step);
    }

    SceneObject Marker(int step) => steps.GetChild(step).SceneObject;

    static string StepKey(int step) => step < StepKeys.Length ? StepKeys[step] : StepKeyPrefix + step.ToString(CultureInfo.InvariantCulture);

    static string[] BuildStepKeys()
    {
        var keys = new string[StepCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = StepKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
