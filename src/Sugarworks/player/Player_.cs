using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Player;

// Fields only: movement and carrying come with the player work.
/// <summary>The character the player steers.</summary>
public sealed class Player_ : Behaviour
{
    public StateMachine<PlayerStates> fsm = null!;
    public VirtualJoystick_? virtualJoystick;
    public List<Ingredient_> ingredients = new();
    public List<Product_> products = new();
    public float modelSpeed;
    public float currentSpeed;
    public float startSpeed;
    public SceneObject? model;
    public SceneObject? joystickGroundMark;
    public float currentCooldown;
    /// <summary>Seconds between two transfers of goods.</summary>
    public float cooldown;
    public AnimationParameters? animator;
    public Transform? collectablesHolder;
    public int collectableQuantity;
    public Tutorial_? tutorial;
    public SceneObject? arrowObject;
    public Transform? arrowTransform;
    public float maxArrowDistance = 100f;

    /// <summary>Walks at the speed of the current character-speed level from the next frame on.</summary>
    public void UpdateCharacterSpeed() => currentSpeed = Sugarworks.Game.Game_.instance.upgrades.characterSpeedValue;
}
