using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Presentation;
using Sugarworks.Tutorial;

namespace Sugarworks.Content;

/// <summary>
/// The player's side of the farm, set up on the objects the farm scene built: the character's
/// procedural animation and its carried stack, the bobbing tutorial markers, the pickup sound
/// and the effect templates of the particle manager.
/// </summary>
public static class PlayerWiring
{
    /// <summary>Pitch of the pickup sound at start and the lowest it steps down to.</summary>
    public const float PickupStartPitch = 1f;
    public const string CollectSfxName = "CollectSfx";
    public const string MarkerBobName = "Bob";

    /// <summary>Share of the ring the joystick's direction highlight covers.</summary>
    const float HighlightArc = 0.25f;
    static readonly Color HighlightColor = Color.FromHex("#FFE066").WithAlpha(0.95f);
    /// <summary>The goal line's place below the top edge (below the money counter in its corner, above where notices show), in pixels, and its text height.</summary>
    static readonly Vector2 GoalLineOffset = new(0f, -88f);
    const float GoalLineFontSize = 28f;

    public static void Apply(SceneObject controller, Player_ player, Tutorial_ tutorial)
    {
        StyleJoystick(controller);
        AnimateCharacter(player);
        BobMarkers(tutorial);
        AddGoalLine(tutorial);
        WireAudio(controller);
        WireParticles(controller);
    }

    /// <summary>The highlight is an arc of the ring, centred on its up side, which the joystick turns towards the drag.</summary>
    static void StyleJoystick(SceneObject controller)
    {
        var highlight = controller.GetBehaviour<VirtualJoystick_>()?.highlightImage;
        if (highlight == null) return;
        highlight.Sprite = SpriteShape.Ring;
        highlight.FillMethod = FillMethod.Radial;
        highlight.FillAmount = HighlightArc;
        // The sweep starts at the top and runs clockwise; turning it back by half centres it on the top.
        highlight.Angle = HighlightArc * 180f;
        highlight.Color = HighlightColor;
    }

    static void AnimateCharacter(Player_ player)
    {
        if (player.model == null) return;
        var model = player.model;
        // The stack sits in the arms, so it turns with the model when the character faces its walk.
        if (player.collectablesHolder != null) player.collectablesHolder.SetParent(model.Transform, keepWorldPose: false);
        var animator = model.AddBehaviour<CharacterAnimator_>();
        animator.parameters = model.GetBehaviour<AnimationParameters>();
        animator.stack = player.collectablesHolder;
    }

    /// <summary>The goal line at the top centre; the interface scale sizes it with the window.</summary>
    static void AddGoalLine(Tutorial_ tutorial)
    {
        // The screen's canvas is a root; points carry world canvases named "Canvas".
        SceneObject? canvas = null;
        foreach (var root in tutorial.Scene.Roots)
            if (root.Name == FarmScene.ScreenCanvasName) canvas = root;
        var line = tutorial.Scene.CreateObject(GoalLine_.LabelName, canvas?.Transform).AddBehaviour<Label>();
        line.Anchor = new Vector2(0.5f, 1f);
        line.Pivot = new Vector2(0.5f, 1f);
        line.Offset = GoalLineOffset;
        line.Size = new Vector2(1100f, GoalLineFontSize + 10f);
        line.FontSize = GoalLineFontSize;
        line.Color = FarmPalette.UiText;
        tutorial.SceneObject.AddBehaviour<GoalLine_>().label = line;
    }

    /// <summary>Each marker's look moves onto a child that bobs, so the marker itself stays where the tutorial puts it.</summary>
    static void BobMarkers(Tutorial_ tutorial)
    {
        var steps = tutorial.steps;
        for (int i = 0; i < steps.ChildCount; i++)
        {
            var marker = steps.GetChild(i).SceneObject;
            var look = marker.GetBehaviour<MeshRenderer>();
            var bob = marker.CreateChild(MarkerBobName);
            if (look != null)
            {
                bob.AddBehaviour<MeshRenderer>().Configure(look.Model!, look.Materials);
                look.Enabled = false;
            }
            bob.AddBehaviour<AnimateStep_>();
        }
    }

    static void WireAudio(SceneObject controller)
    {
        var audio = controller.GetBehaviour<AudioManager_>();
        if (audio == null) return;
        var source = controller.CreateChild(CollectSfxName).AddBehaviour<AudioSource>();
        source.Clip = ClipLibrary.Get(ClipLibrary.Pickup);
        source.SpatialBlend = 0f;
        audio.collectSfx = source;
        audio.collectSfxStartPitch = PickupStartPitch;
        audio.moneyCountSfx = ClipLibrary.Get(ClipLibrary.Coins);
        audio.clientAiPutIngridientShelf = ClipLibrary.Get(ClipLibrary.Customer);
    }

    /// <summary>Beside the character's start, a pallet of boxes to pick up: only for showing the game in a window.</summary>
    public static readonly Vector3 DemoRackPlace = FarmLayout.PlayerStart + new Vector3(-3.5f, 0f, 0f);
    const int DemoBoxes = 5;
    static readonly Vector3 DemoPalletSize = new(1.6f, 0.15f, 1.6f);
    static readonly Vector3 DemoTouchSize = new(2.4f, 1.6f, 2.4f);
    const float DemoBoxSpacing = 0.7f;

    public static Shelf_ PlaceDemoGoods(Scene scene, Ingredient_ boxTemplate, Material pallet)
    {
        var rack = scene.CreateObject("DemoRack", DemoRackPlace);
        rack.AddBehaviour<MeshRenderer>().Configure(Model.Single(MeshShape.Box, DemoPalletSize, "DemoPallet"), pallet).BlobShadow = true;
        rack.AddBehaviour<TriggerVolume>().SetBox(new Vector3(0f, DemoTouchSize.Y * 0.5f, 0f), DemoTouchSize);
        var pile = rack.CreateChild("Pile", new Vector3(-DemoBoxSpacing * 0.5f, DemoPalletSize.Y, -DemoBoxSpacing * 0.5f));
        var shelf = new Shelf_
        {
            shelfType = ShelfType.toTake,
            widthPile = 2,
            lenghtPile = 2,
            itemSize = DemoBoxSpacing,
            pileMaxQuantity = DemoBoxes,
            shelfTransform = pile.Transform,
        };
        rack.AddBehaviour(shelf);
        for (int i = 0; i < DemoBoxes; i++)
        {
            var box = scene.Instantiate(boxTemplate.SceneObject, pile.Transform);
            box.Transform.LocalPosition = Shelf_.PileSlot(i, shelf.widthPile, shelf.lenghtPile, shelf.itemSize);
        }
        return shelf;
    }

    static void WireParticles(SceneObject controller)
    {
        var particles = controller.GetBehaviour<ParticleManager_>();
        if (particles == null) return;
        particles.confetti = EffectTemplates.Confetti();
        particles.clientBuyTrailParticle = EffectTemplates.PurchaseTrail();
        particles.collectMoneyParticle = EffectTemplates.MoneySparkle();
        particles.happySmiles = new[] { EffectTemplates.HappySmile().SceneObject };
        particles.angrySmiles = new[] { EffectTemplates.SadSmile().SceneObject };
    }
}
