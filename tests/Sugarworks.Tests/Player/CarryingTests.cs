/*
 * Exercises how the character picks up, stacks and gives away goods at racks, trays, shop shelves
 * and the recycling spot. Each test starts from StandingWorld, fills the hands directly with
 * GetCollectable or from a stocked rack, and then lets time pass so that moves happen by contact.
 * Moves are paced by the player's cooldown, so the waiting times decide how many can occur before
 * each assertion. Results are read from the player's lists, stack heights, animator, ad count and
 * sound log.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class CarryingTests
{
    /// <summary>
    /// Waits are multiples of this to land between moves: the first comes almost at once, the
    /// second near 0.2 s, the third near 0.4 s. Half a cooldown (0.1 s) therefore sees one move,
    /// and a full one after that (0.3 s) sees two.
    /// </summary>
    const float Cooldown = 0.2f;

    static PlayerWorld StandingWorld()
    {
        var w = new PlayerWorld();
        w.Player.cooldown = Cooldown;
        w.PlaceCharacter(PlayerWorld.OpenSpot);
        return w;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void TheStackTakesHoldValuePlusOne_TheNextTakeIsRefusedWithAnAdRequest(int holdLevel)
    {
        var w = StandingWorld();
        w.Game.upgrades.holdItensLevel = holdLevel;
        // Read after the level is set, since the value depends on it.
        int capacity = w.Game.upgrades.holdItensValue + 1;
        var rack = w.AddShelf(ShelfType.toTake);
        // Two more than fit, so the refusal comes from full hands and not from an empty rack;
        // those two must still be there at the end.
        for (int i = 0; i < capacity + 2; i++) PlayerWorld.Stock(rack, w.NewIngredient(IngredientType.Orange));
        w.AcceptInterstitials();

        // Stops on the very frame the stack fills; the 2000-frame bound turns a stalled pickup
        // into a failed assertion.
        for (int frame = 0; frame < 2000 && w.Player.collectableQuantity < capacity; frame++) w.Frames();
        Assert.Equal(capacity, w.Player.collectableQuantity);
        Assert.Equal(capacity, w.Player.ingredients.Count);
        var stack = w.Stack();
        for (int i = 0; i < stack.Count; i++) Assert.Equal(new Vector3(0, 0.45f * i, 0), stack[i].LocalPosition);
        // The cooldown of the last take is still running one frame later, so no further take has
        // been tried and no ad requested.
        w.Frames();
        Assert.Equal(0, w.InterstitialsShown);

        w.Seconds(Cooldown * 3f);
        Assert.Equal(capacity, w.Player.collectableQuantity);
        Assert.Equal(2, rack.shelfTransform.ChildCount);
        Assert.True(w.Animator.GetBool("carrying"));
        Assert.Equal(1, w.InterstitialsShown);
    }

    [Fact]
    public void TakingTheLastGoodOfAPileAsksForAnAdFirst_WalkingThroughTakesNothing()
    {
        var w = StandingWorld();
        var rack = w.AddShelf(ShelfType.toTake);
        PlayerWorld.Stock(rack, w.NewIngredient(IngredientType.Honey), w.NewIngredient(IngredientType.Honey));

        // Even this slight deflection counts as walking and must block taking.
        w.Scene.Input.Stick = new Vector2(0.01f, 0f);
        w.Frames(20);
        Assert.Equal(0, w.Player.collectableQuantity);
        w.Scene.Input.Stick = Vector2.Zero;

        w.AcceptInterstitials();
        // Time for one take, which leaves a good in the pile and so brings no ad; the next wait
        // empties the pile and brings one.
        w.Seconds(Cooldown * 0.5f);
        Assert.Equal(1, w.Player.collectableQuantity);
        Assert.Equal(0, w.InterstitialsShown);
        w.Seconds(Cooldown);
        Assert.Equal(2, w.Player.collectableQuantity);
        Assert.Equal(1, w.InterstitialsShown);
    }

    [Fact]
    public void AnIngredientLeavingTheBottomDropsTheProductToHeightZero()
    {
        var w = StandingWorld();
        w.Player.GetCollectable(w.NewIngredient(IngredientType.Lemon));
        w.Player.GetCollectable(w.NewProduct(ProductType.Candy, IngredientType.Lemon));
        var product = w.Player.products[0];
        // Ingredients and products sit in separate lists but share one stack, so the product
        // stands one step of 0.45 above the lemon.
        Assert.Equal(0.45f, product.Transform.LocalPosition.Y, 4);

        var tray = w.AddShelf(ShelfType.machine);
        w.Seconds(Cooldown * 0.5f);

        Assert.Empty(w.Player.ingredients);
        Assert.Equal(1, tray.shelfTransform.ChildCount);
        Assert.Equal(Vector3.Zero, product.Transform.LocalPosition);
        Assert.Equal(1, w.Player.collectableQuantity);

        // Only products left: the machine tray ends the carrying pose although goods are carried.
        w.Seconds(Cooldown);
        Assert.False(w.Animator.GetBool("carrying"));
        Assert.Single(w.Player.products);
    }

    [Fact]
    public void ADonutShelfIgnoresLollipopsAndTakesTheFirstDonutWithRoom()
    {
        var w = StandingWorld();
        var player = w.Player;
        player.GetCollectable(w.NewProduct(ProductType.Lollipop, IngredientType.Strawberry));
        var fullFlavour = w.NewProduct(ProductType.Donut, IngredientType.Blueberry);
        player.GetCollectable(fullFlavour);
        var fitting = w.NewProduct(ProductType.Donut, IngredientType.Orange);
        player.GetCollectable(fitting);
        player.GetCollectable(w.NewProduct(ProductType.Donut, IngredientType.Orange));

        // One model per flavour gives each flavour room for one donut. Blueberry is marked full
        // next, while orange stays at 0 and can take one.
        var shelf = w.AddShelf(ShelfType.shelfProduct, PlayerWorld.ProductTemplate(ProductType.Donut), displayModelsPerFlavour: 1);
        shelf.productQuantities[(int)IngredientType.Blueberry] = 1;   // no hidden blueberry model left

        w.Seconds(Cooldown * 0.5f);
        Assert.Equal(1, shelf.productQuantities[(int)IngredientType.Orange]);
        Assert.True(fitting.SceneObject.IsDestroyed);
        // The blueberry donut is skipped but keeps its place, and only the first orange one
        // leaves, so the order of the rest is unchanged.
        Assert.Equal(new[] { ProductType.Lollipop, ProductType.Donut, ProductType.Donut }, player.products.Select(p => p.type));
        Assert.Same(fullFlavour, player.products[1]);
        var stack = w.Stack();
        for (int i = 0; i < stack.Count; i++) Assert.Equal(0.45f * i, stack[i].LocalPosition.Y, 4);

        // The orange model is shown now: nothing else fits, nothing changes, the stack is left as it is.
        w.Seconds(Cooldown * 2f);
        Assert.Equal(3, player.products.Count);
        Assert.Equal(3, player.collectableQuantity);
    }

    [Fact]
    public void TheRecyclingSpotTakesFromTheBottomOnePerCooldown()
    {
        var w = StandingWorld();
        var bottom = w.NewIngredient(IngredientType.Gold);
        var middle = w.NewProduct(ProductType.Popsticle, IngredientType.Gold);
        var top = w.NewIngredient(IngredientType.Honey);
        // Added in stack order with kinds mixed, so "bottom" has to mean the whole stack and not
        // the first entry of one list.
        foreach (var g in new Collectable_[] { bottom, middle, top }) w.Player.GetCollectable(g);

        var spot = w.Scene.CreateObject("TestRecycle", PlayerWorld.OpenSpot);
        spot.Tag = "Recycle";
        spot.AddBehaviour<TriggerVolume>().SetBox(new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        w.AcceptInterstitials();

        w.Seconds(Cooldown * 0.5f);
        Assert.True(bottom.SceneObject.IsDestroyed);
        Assert.Equal(2, w.Player.collectableQuantity);
        // Both remaining goods drop one step: middle from 0.45 to 0, top from 0.9 to 0.45.
        Assert.Equal(Vector3.Zero, middle.Transform.LocalPosition);
        Assert.Equal(0.45f, top.Transform.LocalPosition.Y, 4);

        w.Seconds(Cooldown);
        Assert.True(middle.SceneObject.IsDestroyed);
        Assert.Empty(w.Player.products);
        w.Seconds(Cooldown);
        Assert.True(top.SceneObject.IsDestroyed);
        Assert.Equal(0, w.Player.collectableQuantity);

        // Empty hands at the spot: the pose ends with one ad request, and that is all.
        w.Seconds(Cooldown * 3f);
        Assert.False(w.Animator.GetBool("carrying"));
        Assert.Equal(1, w.InterstitialsShown);
    }

    [Fact]
    public void ARefusedMoveStillStartsTheCooldown()
    {
        var w = StandingWorld();
        w.Player.GetCollectable(w.NewIngredient(IngredientType.Strawberry));
        w.Player.GetCollectable(w.NewIngredient(IngredientType.Strawberry));
        // A pile limit of 0 makes the tray refuse every good while the character stands at it.
        var tray = w.AddShelf(ShelfType.toPutIngredient, pileMax: 0);

        w.Frames(2);
        Assert.Equal(2, w.Player.ingredients.Count);
        // The cooldown counts down from 0.2, so a value within three steps of that after two
        // frames shows the refusal started it.
        Assert.InRange(w.Player.currentCooldown, Cooldown - 3 * PlayerWorld.Step, Cooldown);

        // There is room now, yet nothing moves until the running cooldown ends: still two goods
        // after 0.1 s, one after 0.3 s.
        tray.pileMaxQuantity = 5;
        w.Seconds(Cooldown * 0.5f);
        Assert.Equal(2, w.Player.ingredients.Count);
        w.Seconds(Cooldown);
        Assert.Single(w.Player.ingredients);
    }

    [Fact]
    public void StrawberryAndLollipopMovesAdvanceTheTutorial_EachMoveStepsThePickupPitch()
    {
        var w = StandingWorld();
        var tutorial = w.Game.tutorial!;
        // Drops earlier sounds so that the pitches compared at the end belong to this test's
        // moves.
        w.Audio.Log.Clear();

        w.Player.GetCollectable(w.NewIngredient(IngredientType.Orange));
        Assert.False(tutorial.stepsComplete[2]);
        w.Player.GetCollectable(w.NewIngredient(IngredientType.Strawberry));
        Assert.True(tutorial.stepsComplete[2]);

        var tray = w.AddShelf(ShelfType.toPutIngredient);
        w.Seconds(Cooldown * 0.5f);
        Assert.True(tutorial.stepsComplete[3]);
        // Removed before the cooldown allows a second ingredient to move, which would add a sixth
        // pickup sound.
        w.Scene.Destroy(tray.SceneObject);
        w.Frames();

        w.Player.GetCollectable(w.NewProduct(ProductType.Lollipop, IngredientType.Orange));
        Assert.True(tutorial.stepsComplete[4]);
        var shop = w.AddShelf(ShelfType.shelfProduct, PlayerWorld.ProductTemplate(ProductType.Lollipop), displayModelsPerFlavour: 2);
        // Longer than half a cooldown because the wait from the tray move may still be running.
        w.Seconds(Cooldown * 1.5f);
        Assert.True(tutorial.stepsComplete[5]);
        Assert.True(tutorial.tutorialComplete);

        var pitches = w.Audio.Log.Where(p => p.Clip == ClipLibrary.Pickup).Select(p => MathF.Round(p.Pitch, 2));
        // Five moves: two pickups, one to the tray, the lollipop, one to the shop. The pitch goes
        // back to 1.1 after 1.2, and rounding removes float noise.
        Assert.Equal(new[] { 1.1f, 1.2f, 1.1f, 1.2f, 1.1f }, pitches);
        Assert.Equal(1, shop.productQuantities[(int)IngredientType.Orange]);
    }
}
