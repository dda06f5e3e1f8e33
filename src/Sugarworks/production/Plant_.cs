using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Production;

/// <summary>
/// A fruit tree: once planted it grows out of the ground, grows its fruits and then pulses gently
/// until the character walks into it; the harvest hands over one box of the tree's ingredient and
/// strips the fruits, which grow again from nothing.
/// </summary>
public sealed class Plant_ : Behaviour
{
    /// <summary>The body grows in a random time between this share of <see cref="timeToGrowPlant"/> and all of it.</summary>
    public const float QuickestGrowthShare = 0.8f;
    /// <summary>Each fruit finishes up to this share of <see cref="timeToGrowFruits"/> early, so they pop in one by one.</summary>
    public const float FruitHeadStartShare = 0.2f;
    /// <summary>A ripe tree stretches this much taller and back.</summary>
    public const float RipePulseHeight = 1.05f;
    public const float RipePulseMinSeconds = 0.5f;
    public const float RipePulseMaxSeconds = 0.8f;
    public const float SettleSeconds = 0.5f;
    /// <summary>The tutorial step a harvest completes while no truck is bought.</summary>
    public const TutorialStep HarvestTutorialStep = TutorialStep.FirstIngredientSource;

    /// <summary>Longest time, in seconds, to grow from nothing to full size.</summary>
    public float timeToGrowPlant;
    /// <summary>Seconds from the start of fruit growth to ripeness.</summary>
    public float timeToGrowFruits;
    public StateMachine<PlantStates> fsm = null!;
    /// <summary>What one harvest yields.</summary>
    public Ingredient_ ingredientBox = null!;
    /// <summary>The visible body, scaled from nothing to full size.</summary>
    public SceneObject plant = null!;
    public SceneObject[] fruits = Array.Empty<SceneObject>();
    /// <summary>
    /// What pulses while the tree is ripe: the body and its fruits. It is a child of the tree, so the
    /// tree's own object, which carries its touch volume, stays still and is not re-filed every step.
    /// </summary>
    public SceneObject crown = null!;
    /// <summary>Shown over a ripe tree the character already stands in: only a fresh touch harvests. Hidden until then.</summary>
    public SceneObject? stepOffSign;

    static readonly Vector3 RipePulseScale = new(1f, RipePulseHeight, 1f);

    Action growingPlantDone = null!;

    protected override void OnCreate()
    {
        growingPlantDone = () => fsm.ChangeState(PlantStates.GrowingFruits);
        fsm = new StateMachine<PlantStates>(this)
            .On(PlantStates.Idle)
            .On(PlantStates.GrowingPlant, GrowingPlant_Enter)
            .OnRoutine(PlantStates.GrowingFruits, GrowingFruits_Enter)
            .On(PlantStates.Ready, Ready_Enter, Ready_Exit);
        fsm.ChangeState(PlantStates.Idle);
        plant.Transform.LocalScale = Vector3.Zero;
        for (int i = 0; i < fruits.Length; i++) fruits[i].Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The harvest: strips the fruits, starts them growing again and returns a fresh box at the tree. The caller checks ripeness.</summary>
    public Ingredient_ CollectFruits()
    {
        var game = Game_.instance;
        var tutorial = game.tutorial;
        if (tutorial != null && !tutorial.tutorialComplete && game.upgrades.trucksUnlocked == 0)
            tutorial.CompleteStep(HarvestTutorialStep);
        for (int i = 0; i < fruits.Length; i++) fruits[i].Transform.LocalScale = Vector3.Zero;
        fsm.ChangeState(PlantStates.GrowingFruits);
        return Scene.Instantiate(ingredientBox, Transform.Position, Quaternion.Identity);
    }

    void GrowingPlant_Enter()
    {
        float seconds = Scene.Random.Range(QuickestGrowthShare * timeToGrowPlant, timeToGrowPlant);
        Scene.Tweens.Scale(plant.Transform, Vector3.One, seconds).SetEase(Ease.OutBack).OnComplete(growingPlantDone);
    }

    // A tree ripens again after every harvest: its growing routine is made once.
    readonly RoutinePool<GrowingFruitsSteps, Plant_> growings = new();

    IEnumerator<Wait> GrowingFruits_Enter() => growings.Take(this);

    /// <summary>Every fruit grows back, each with a random head start; then the tree is ready.</summary>
    sealed class GrowingFruitsSteps : RoutineSteps<Plant_>
    {
        protected override bool Run(int stage)
        {
            var tree = Owner;
            if (stage == 0)
            {
                for (int i = 0; i < tree.fruits.Length; i++)
                {
                    float headStart = tree.Scene.Random.Range(0f, tree.timeToGrowFruits * FruitHeadStartShare);
                    tree.Scene.Tweens.Scale(tree.fruits[i].Transform, Vector3.One, tree.timeToGrowFruits - headStart).SetEase(Ease.InSine);
                }
                return WaitThen(Wait.Seconds(tree.timeToGrowFruits), 1);
            }
            tree.fsm.ChangeState(PlantStates.Ready);
            return false;
        }
    }

    void Ready_Enter()
    {
        float seconds = Scene.Random.Range(RipePulseMinSeconds, RipePulseMaxSeconds);
        Scene.Tweens.Scale(crown.Transform, RipePulseScale, seconds).SetEase(Ease.InOutSine).PingPongForever();
    }

    void Ready_Exit()
    {
        Scene.Tweens.CancelAll(crown);
        Scene.Tweens.Scale(crown.Transform, Vector3.One, SettleSeconds);
    }
}
