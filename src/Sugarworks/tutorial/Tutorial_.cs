using System.Globalization;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tutorial;

/// <summary>
/// The six guided first steps; child i of <see cref="steps"/> marks step i. Shows the marker of
/// the step that is due and remembers done steps and the end of the tutorial in the settings.
/// </summary>
public sealed class Tutorial_ : Behaviour
{
    public const string CompleteKey = "TutorialComplete";
    public const string StepKeyPrefix = "step";
    public const int LastStep = 5;
    /// <summary>Marker 1 floats this far above the first strawberry tree.</summary>
    public const float TreeMarkerHeight = 2.8f;

    public Transform steps = null!;
    public bool[] stepsComplete = Array.Empty<bool>();
    public bool tutorialComplete;

    ISettingsStore Settings => Scene.Services.Settings;

    protected override void OnCreate() => tutorialComplete = Settings.GetInt(CompleteKey) == 1;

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
            Marker(1).Transform.Position = trees[0].Transform.Position + new System.Numerics.Vector3(0f, TreeMarkerHeight, 0f);
        CheckSteps();
    }

    /// <summary>Records a step as done; step 5 ends the tutorial.</summary>
    public void CompleteStep(int stepNumber)
    {
        stepsComplete[stepNumber] = true;
        Settings.SetInt(StepKey(stepNumber), 1);
        CheckSteps();
        Marker(stepNumber).SetActive(false);
        if (stepNumber == LastStep)
        {
            tutorialComplete = true;
            Settings.SetInt(CompleteKey, 1);
        }
    }

    /// <summary>Shows the marker of the step that is due; the last rule that holds decides.</summary>
    public void CheckSteps()
    {
        if (tutorialComplete)
        {
            for (int i = 0; i <= LastStep; i++) Marker(i).SetActive(false);
            return;
        }
        if (!stepsComplete[0]) ShowOnly(0);
        for (int s = 1; s <= LastStep; s++)
            if (stepsComplete[s - 1] && !stepsComplete[s]) ShowOnly(s);
    }

    void ShowOnly(int step)
    {
        for (int i = 0; i <= LastStep; i++) Marker(i).SetActive(i == step);
    }

    SceneObject Marker(int step) => steps.GetChild(step).SceneObject;

    static string StepKey(int step) => StepKeyPrefix + step.ToString(CultureInfo.InvariantCulture);
}
