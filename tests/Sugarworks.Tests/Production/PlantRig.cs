/*
 * Builds the scene that the plant tests run in, wires a tree, its crown, body, fruits and box
 * template together, and publishes a new `Game_.instance`. That hub and the tree's fields are set
 * before `Scene.Begin`, and one step is ticked afterwards, so a test receives a tree that is
 * already running but not yet planted. Tests then drive growth through the state machine and read
 * the result from the clock, the state and the fruit sizes.
 */
using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;
using Sugarworks.Tutorial;

namespace Sugarworks.Tests.Production;

/// <summary>A strawberry tree with three fruits beside a running tutorial, on a fresh hub.</summary>
public sealed class PlantRig
{
    public const float GrowPlant = 3f;
    public const float GrowFruits = 5f;

    public PlantRig(ISettingsStore? settings = null, int trucksUnlocked = 0)
    {
        Settings = settings ?? new MemorySettingsStore();
        // The seed is constant so that random draws taken from the scene repeat from run to run.
        Scene = new Scene(SceneServices.Recording(Settings), seed: 3);

        var steps = Scene.CreateObject("steps");
        for (int i = 0; i < Tutorial_.StepCount; i++) Scene.CreateObject("step" + i, steps.Transform);
        Tutorial = Scene.CreateObject("tutorial").AddBehaviour<Tutorial_>();
        Tutorial.steps = steps.Transform;

        Tree = Scene.CreateObject("strawberryTree", new Vector3(-3f, 0f, 4f));
        Crown = Scene.CreateObject("crown", Tree.Transform);
        var body = Scene.CreateObject("plant", Crown.Transform);
        var fruits = new SceneObject[3];
        for (int i = 0; i < fruits.Length; i++) fruits[i] = Scene.CreateObject("fruit" + i, new Vector3(-3f + i * 0.4f, 1f, 4f), Crown.Transform);
        // This box stays outside the scene and serves only as the template; a harvest hands over a
        // different object that does belong to the scene.
        var box = new SceneObject("strawberryBox").AddBehaviour<Ingredient_>();
        box.type = IngredientType.Strawberry;

        Plant = Tree.AddBehaviour<Plant_>();
        Plant.timeToGrowPlant = GrowPlant;
        Plant.timeToGrowFruits = GrowFruits;
        Plant.ingredientBox = box;
        Plant.plant = body;
        Plant.fruits = fruits;
        Plant.crown = Crown;

        Game_.instance = new Game_
        {
            upgrades = new Upgrades_ { trucksUnlocked = trucksUnlocked },
            tutorial = Tutorial,
            buildingsManager = new BuildingsManager_(),
        };
        Scene.Begin();
        Scene.Tick(SceneTime.Step);
    }

    public ISettingsStore Settings { get; }
    public Scene Scene { get; }
    public SceneObject Tree { get; }
    public SceneObject Crown { get; }
    public Plant_ Plant { get; }
    public Tutorial_ Tutorial { get; }
    public PlantStates State => Plant.fsm.State;
    public IEnumerable<float> FruitSizes => Plant.fruits.Select(f => f.Transform.LocalScale.X);

    /// <summary>Plants the tree and runs until it is ripe; returns the game time of ripeness.</summary>
    public double GrowUntilRipe()
    {
        // Must be called on a tree that can still ripen, since the loop has no time limit. With
        // these growth times ripeness comes at most about 8 s after planting, and the returned
        // time is accurate to one step of 1/60 s.
        Plant.fsm.ChangeState(PlantStates.GrowingPlant);
        while (State != PlantStates.Ready) Scene.Tick(SceneTime.Step);
        return Scene.Clock.Time;
    }
}
