using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Production;

// Fields and the state machine only: growing and harvesting come with the production work.
/// <summary>A fruit tree: grows out of the ground, grows its fruits, and waits ripe to be harvested.</summary>
public sealed class Plant_ : Behaviour
{
    /// <summary>Longest time, in seconds, for the tree to grow from nothing to full size.</summary>
    public float timeToGrowPlant;
    /// <summary>Seconds from the start of fruit growth to ripeness.</summary>
    public float timeToGrowFruits;
    public StateMachine<PlantStates> fsm = null!;
    public Ingredient_? ingredientBox;
    public SceneObject? plant;
    public SceneObject[] fruits = Array.Empty<SceneObject>();

    protected override void OnCreate()
    {
        fsm = new StateMachine<PlantStates>(this);
        fsm.ChangeState(PlantStates.Idle);
    }
}
