using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Production;

/// <summary>
/// A candy machine: takes the top ingredient box from its input tray into the press and, for
/// every piece in the box, strikes once and sends one product in the box's flavour along the
/// conveyor onto the output tray. A full output tray does not stop it; the product is lost.
/// </summary>
public sealed class Machine_ : Behaviour
{
    /// <summary>How often an idle machine looks for a box, and the pause before each box.</summary>
    public const float LookSeconds = 1f;
    public const float BoxIntoPressSeconds = 0.2f;
    /// <summary>Local height a used piece sinks to, down into its box.</summary>
    public const float PieceSunkHeight = -0.3f;
    public const float PieceSinkSeconds = 0.2f;
    /// <summary>Local height of the piston at the bottom of its strike.</summary>
    public const float PistonStrikeHeight = 0f;
    public const float PistonStrikeSeconds = 0.2f;
    public const float StrikeToBounceSeconds = 0.05f;
    public const float BounceHeightScale = 1.2f;
    public const float BounceSeconds = 0.1f;
    public const float BounceToProductSeconds = 0.2f;
    public const float BoxShrinkSeconds = 0.2f;
    /// <summary>How far the belt texture slides (in texture heights) while one product rides.</summary>
    public const float ConveyorSlidePerProduct = 2f;

    /// <summary>The product this machine makes; each one is a fresh copy.</summary>
    public Product_ product = null!;
    public Shelf_ inShelf = null!;
    public Shelf_ outShelf = null!;
    /// <summary>Products one box yields; every box with a piece holder sets it to its piece count.</summary>
    public int productsPerIngredient;
    public SceneObject piston = null!;
    public MeshRenderer conveyourRenderer = null!;
    public Transform productStartPoint = null!;
    public Transform productEndPoint = null!;
    /// <summary>The place in the press a box is moved to while it is used up.</summary>
    public Transform currentBox = null!;
    /// <summary>This machine's own copy of the belt material.</summary>
    public Material conveyourMaterial = null!;
    public AudioSource? audioSource;

    Action<float> conveyorOffset = null!;
    // Made when the machine is created, so the first product on the belt makes no delegate.
    Action putBackAtStart = null!;
    /// <summary>The product on the belt; one rides at a time, as the next waits for this one's ride.</summary>
    Product_? riding;
    /// <summary>The output tray's own limit from the scene; the machine-capacity upgrade adds to it.</summary>
    int outputLimit;
    /// <summary>The machine-capacity level the output tray's limit was last worked out for.</summary>
    int limitLevel = -1;

    /// <summary>Seconds one product rides the conveyor; read anew at every use.</summary>
    static float MachineSpeed => Game_.instance.upgrades.machineSpeedValue;

    protected override void OnCreate()
    {
        conveyorOffset = SetConveyorOffset;
        putBackAtStart = PutRiderBackAtStart;
        outputLimit = outShelf.pileMaxQuantity;
    }

    protected override void OnStart()
    {
        // Each belt slides on its own.
        conveyourMaterial = new Material(conveyourRenderer.Material!);
        conveyourRenderer.Material = conveyourMaterial;
        audioSource = GetBehaviour<AudioSource>();
    }

    protected override void OnEnable()
    {
        ApplyOutputLimit();
        StartRoutine(Factory());
    }

    // A bought level, a loaded record or a restart changes the level: the tray holds more at once,
    // not only from the next product on.
    protected override void OnFrame() => ApplyOutputLimit();

    static int CapacityLevel => Game_.instance?.upgrades?.machineItensLevel ?? 0;

    /// <summary>Sets the output tray's limit to the scene's own plus the capacity upgrade's gain, when the level has changed.</summary>
    void ApplyOutputLimit()
    {
        int level = CapacityLevel;
        if (level == limitLevel) return;
        limitLevel = level;
        outShelf.pileMaxQuantity = outputLimit + UpgradeGains.MachineItens;
        outShelf.ReservePile();
    }

    /// <summary>The conveyor offset handler: the belt texture at (0, −2 × <paramref name="v"/>).</summary>
    public void SetConveyorOffset(float v) =>
        conveyourMaterial.SetTextureOffset(Material.MainTextureOffsetProperty, new Vector2(0f, -ConveyorSlidePerProduct * v));

    /// <summary>The production routine: one box from the input tray into products on the output tray, then the next.</summary>
    public IEnumerator<Wait> Factory()
    {
        // One routine serves box after box (an idle look is a box that is not there yet), so
        // production allocates nothing per look.
        while (true)
        {
            yield return Wait.Seconds(LookSeconds);
            var top = inShelf.GetLastCollectable();
            if (top == null) continue;

            var box = top.Transform;
            box.SetParent(Transform, keepWorldPose: true);
            var ingredient = top as Ingredient_;
            var flavour = ingredient?.type ?? default;
            Scene.Tweens.Move(box, currentBox.Position, BoxIntoPressSeconds);
            yield return Wait.Seconds(BoxIntoPressSeconds);

            var pieces = ingredient?.ingredientObjects;
            if (pieces != null) productsPerIngredient = pieces.ChildCount;
            // Only ingredients yield products; anything else dropped here is just used up. The
            // field is read at every test, so a change made meanwhile counts.
            for (int i = 0; ingredient != null && i < productsPerIngredient; i++)
            {
                if (pieces != null && i < pieces.ChildCount)
                    Scene.Tweens.MoveLocalAxis(pieces.GetChild(i), Axis.Y, PieceSunkHeight, PieceSinkSeconds);
                audioSource?.Play();
                Scene.Tweens.MoveLocalAxis(piston.Transform, Axis.Y, PistonStrikeHeight, PistonStrikeSeconds).SetEase(Ease.InCubic).PingPongOnce();
                yield return Wait.Seconds(StrikeToBounceSeconds);
                Scene.Tweens.ScaleAxis(Transform, Axis.Y, BounceHeightScale, BounceSeconds).SetEase(Ease.InOutBounce).PingPongOnce();
                yield return Wait.Seconds(BounceToProductSeconds);

                var made = Scene.Instantiate(product, productStartPoint.Position, Transform.Rotation);
                RideBelt(made);
                made.flavor = flavour;
                made.setFlavorMaterial();
                Scene.Tweens.Value(SceneObject, 0f, 1f, MachineSpeed, conveyorOffset);
                yield return Wait.Seconds(MachineSpeed);

                // A full output tray takes nothing; the product is lost.
                ApplyOutputLimit();
                outShelf.SpawnCollectable(made, null);
                Scene.Destroy(made.SceneObject);
            }

            ShrinkAway(box.SceneObject);
        }
    }

    /// <summary>Sends a new product along the belt; at the end it is put back at the start (it is destroyed there anyway).</summary>
    void RideBelt(Product_ made)
    {
        riding = made;
        Scene.Tweens.Move(made.Transform, productEndPoint.Position, MachineSpeed).OnComplete(putBackAtStart);
    }

    void PutRiderBackAtStart() => riding!.Transform.Position = productStartPoint.Position;

    void ShrinkAway(SceneObject box) =>
        Scene.Tweens.Scale(box.Transform, Vector3.Zero, BoxShrinkSeconds).DestroyAtEnd();
}
