/*
 * Plays a helper through its states, Idle, Move, Collect and Put, in a small simulated yard and
 * checks what it picks, carries and delivers, and when. A test adds machines and shelves, then
 * calls Begin, which hands the lists gathered so far to the hub and starts the scene; after that
 * it fills trays and hires a helper, which starts on the next tick. RunUntilState ticks until a
 * newly noted state matches and returns its time, and RunTo steps to moments measured from it.
 * States are noted after a tick, so time checks allow a frame or two.
 */
using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Helpers;
using Sugarworks.Platform;
using static Sugarworks.Goods.IngredientType;

namespace Sugarworks.Tests.Helpers;

public class HelperAiTests
{
    /// <summary>
    /// One tick of game time. Adding it to a moment makes sure the tick on which a timed step falls
    /// has run before anything is checked.
    /// </summary>
    const double Frame = HelperYard.Step;
    static readonly Vector3 Spawn = new(0f, 0f, -2f);

    /// <summary>
    /// The first row ties at 3 and 3 and gives the earlier machine. In the third the fullest tray,
    /// 6, belongs to a hidden machine, so the 2 beside it wins. In the fifth the shown trays are
    /// empty, so the answer is null, written as -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 0 }, new[] { true, true, true }, 0)]
    [InlineData(new[] { 1, 4, 2 }, new[] { true, true, true }, 1)]
    [InlineData(new[] { 6, 2, 0 }, new[] { false, true, true }, 1)]
    [InlineData(new[] { 2, 2, 5 }, new[] { true, true, false }, 0)]
    [InlineData(new[] { 4, 0, 0 }, new[] { false, true, true }, -1)]
    [InlineData(new[] { 0, 0, 0 }, new[] { true, true, true }, -1)]
    public void FindMachine_ChoosesTheShownMachineWithTheFullestTray_EarliestOnATie(int[] products, bool[] shown, int expected)
    {
        var yard = new HelperYard();
        for (int i = 0; i < products.Length; i++) yard.AddMachine(shown[i]);
        yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        for (int i = 0; i < products.Length; i++)
            yard.Produce(yard.Machines[i], ProductType.Lollipop, Enumerable.Repeat(Strawberry, products[i]).ToArray());
        var helper = yard.Hire(Spawn);
        yard.Run(Frame);

        var chosen = helper.FindMachineWithMoreProducts();
        Assert.Same(expected < 0 ? null : yard.Machines[expected], chosen);
    }

    /// <summary>
    /// The shelves stand as Candy, hidden Lollipop, Lollipop, so a lollipop gives index 1 although
    /// that shelf is hidden. No shelf sells gummy bears, so that row expects null, written as -1.
    /// </summary>
    [Theory]
    [InlineData(ProductType.Lollipop, 1)]
    [InlineData(ProductType.Candy, 0)]
    [InlineData(ProductType.GummyBear, -1)]
    public void FindShelf_TakesTheFirstShelfSellingTheBottomProductsKind_UnlockedOrNot(ProductType bottom, int expected)
    {
        var yard = new HelperYard();
        yard.AddShelf(ProductType.Candy);
        yard.AddShelf(ProductType.Lollipop, shown: false);
        yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        var helper = yard.Hire(Spawn, capacity: 3);
        yard.Run(Frame);
        // NewProduct makes a template outside the scene, so a copy is instantiated for the hands.
        // The first is the bottom of the stack; the donut above it, which no shelf sells, must not
        // sway the choice.
        helper.GetCollectable(yard.Scene.Instantiate(yard.NewProduct(bottom, Lemon).SceneObject).GetBehaviour<Product_>()!);
        helper.GetCollectable(yard.Scene.Instantiate(yard.NewProduct(ProductType.Donut, Lemon).SceneObject).GetBehaviour<Product_>()!);

        Assert.Same(expected < 0 ? null : yard.Shelves[expected], helper.FindShelf());
    }

    [Fact]
    public void ARound_CollectsOneProductPerStepUpToCapacity_ThenStocksTheMatchingShelfBottomFirst()
    {
        var yard = new HelperYard();
        var machine = yard.AddMachine();
        var candyShelf = yard.AddShelf(ProductType.Candy);
        var lollipopShelf = yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        // The last product made is on top of the tray, so a capacity of 3 takes Honey, Orange,
        // Orange and leaves the two strawberries for a second trip.
        yard.Produce(machine, ProductType.Lollipop, Strawberry, Strawberry, Orange, Orange, Honey);
        var helper = yard.Hire(Spawn, capacity: 3);
        var hands = helper.productsHolder;

        double collect = yard.RunUntilState(helper, HelperAiStates.Collect);
        Assert.InRange(collect, 2.0, 8.0);
        Assert.True(Vector3.Distance(helper.Transform.Position, machine.outShelf.Transform.Position with { Y = 0f }) < 0.5f);
        Assert.True(helper.animator.GetBool("carrying"));
        Assert.False(helper.animator.GetBool("walking"));

        // One take per 0.6 s: the tray's top product first, each snapped on top of the stack.
        for (int take = 1; take <= 3; take++)
        {
            // The first take falls as the state begins, so takes 1, 2 and 3 are checked just after
            // 0, 0.6 and 1.2 s; the tray then holds 4, 3 and 2.
            yard.RunTo(collect + (take - 1) * HelperAi_.CollectStepSeconds + Frame);
            Assert.Equal(take, hands.ChildCount);
            Assert.Equal(5 - take, machine.outShelf.shelfTransform.ChildCount);
            var top = hands.GetChild(take - 1);
            Assert.Equal(new Vector3(0f, HelperAi_.StackStep * (take - 1), 0f), top.LocalPosition);
            Assert.Equal(Quaternion.Identity, top.LocalRotation);
        }
        Assert.Equal(new[] { Honey, Orange, Orange }, hands.Children.Select(c => c.SceneObject.GetBehaviour<Product_>()!.flavor));

        double leave = yard.RunUntilState(helper, HelperAiStates.Move);
        // After the takes at 0, 0.6 and 1.2 s the helper leaves on the step at 1.8 s.
        Assert.InRange(leave - collect, 1.8 - Frame, 1.8 + 2 * Frame);
        Assert.True(helper.animator.GetBool("walking"));
        // The figure walks on the helper's own parameters: legs swing, arms hold the stack out in front.
        var legSwing = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            yard.Run(Frame);
            legSwing.Add(Rotations.Angle(Quaternion.Identity, helper.model.Transform.Find("LegL")!.LocalRotation));
        }
        Assert.True(legSwing.Max() > 10f, $"legs swung at most {legSwing.Max()} degrees");
        Assert.True(Rotations.Angle(Quaternion.Identity, helper.model.Transform.Find("ArmR")!.LocalRotation) > 45f);
        Assert.Same(lollipopShelf, helper.targetShelf);
        Assert.Null(helper.targetMachine);

        double put = yard.RunUntilState(helper, HelperAiStates.Put);
        // Unlike collecting, putting waits one full step before the first product goes over, so
        // the shelf is still empty on arrival.
        Assert.Equal(0, lollipopShelf.totalProducts);
        // Bottom first, one per 0.75 s; the step after the last finds empty hands and leaves.
        yard.RunTo(put + 0.75 + Frame);
        Assert.Equal(1, HelperYard.Shown(lollipopShelf, Honey));
        Assert.Equal(2, hands.ChildCount);
        yard.RunTo(put + 1.5 + Frame);
        Assert.Equal(1, HelperYard.Shown(lollipopShelf, Orange));
        yard.RunTo(put + 2.25 + Frame);
        Assert.Equal(2, HelperYard.Shown(lollipopShelf, Orange));
        Assert.Equal(0, hands.ChildCount);
        // The hands are empty, but the helper stays in Put, still posed as carrying, until its
        // next step finds nothing to give; hence four steps of 0.75 s, 3.0 s in all, before it
        // leaves.
        Assert.Equal(HelperAiStates.Put, helper.fsm.State);
        Assert.True(helper.animator.GetBool("carrying"));

        double back = yard.RunUntilState(helper, HelperAiStates.Move);
        Assert.InRange(back - put, 3.0 - Frame, 3.0 + 2 * Frame);
        Assert.False(helper.animator.GetBool("carrying"));
        Assert.Null(helper.targetShelf);
        Assert.Same(machine, helper.targetMachine);
        Assert.Equal(0, candyShelf.totalProducts);

        // The second trip takes what is left and stops when the tray is empty.
        yard.RunUntilState(helper, HelperAiStates.Collect);
        yard.RunUntilState(helper, HelperAiStates.Move);
        Assert.Equal(2, hands.ChildCount);
        Assert.Equal(0, machine.outShelf.shelfTransform.ChildCount);
        yard.RunUntilState(helper, HelperAiStates.Put);
        yard.RunUntilState(helper, HelperAiStates.Idle);
        // One count per flavour: 2 strawberry, 2 orange and 1 honey make up the five products
        // made, so the two trips lost and doubled none.
        Assert.Equal(new[] { 2, 2, 1, 0, 0, 0 }, lollipopShelf.productQuantities);
    }

    [Fact]
    public void AProductHandedOver_LeavesNoGap_TheRestOfTheStackClosesUp()
    {
        var yard = new HelperYard();
        var machine = yard.AddMachine();
        var lollipopShelf = yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        yard.Produce(machine, ProductType.Lollipop, Strawberry, Orange, Honey);
        var helper = yard.Hire(Spawn, capacity: 3);
        var hands = helper.productsHolder;

        double put = yard.RunUntilState(helper, HelperAiStates.Put);
        Assert.Equal(3, hands.ChildCount);
        yard.RunTo(put + HelperAi_.PutStepSeconds + Frame);
        Assert.Equal(1, lollipopShelf.totalProducts);
        // Had the gap stayed, the two left would sit at one and two stack steps; they must sit at
        // 0 and one step instead.
        Assert.Equal(new[] { 0f, HelperAi_.StackStep }, hands.Children.Select(c => c.LocalPosition.Y));
        yard.RunTo(put + 2 * HelperAi_.PutStepSeconds + Frame);
        Assert.Equal(new[] { 0f }, hands.Children.Select(c => c.LocalPosition.Y));
    }

    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(3, 5, 3)]
    [InlineData(6, 4, 4)]
    [InlineData(1, 1, 1)]
    public void ATrip_TakesUpToCapacity_AtLeastOne_AndNoMoreThanTheTrayHolds(int capacity, int onTray, int taken)
    {
        var yard = new HelperYard();
        var machine = yard.AddMachine();
        yard.AddShelf(ProductType.Donut);
        yard.Begin();
        yard.Produce(machine, ProductType.Donut, Enumerable.Repeat(Lemon, onTray).ToArray());
        var helper = yard.Hire(Spawn, capacity);

        yard.RunUntilState(helper, HelperAiStates.Collect);
        double leave = yard.RunUntilState(helper, HelperAiStates.Move);

        Assert.Equal(taken, helper.productsHolder.ChildCount);
        Assert.Equal(onTray - taken, machine.outShelf.shelfTransform.ChildCount);
        Assert.NotNull(helper.targetShelf);
        Assert.Null(helper.targetMachine);
        // The visit lasts one step for each product taken, 1.8 s for three, whether full hands or
        // an empty tray ends it. The tolerance of 0.04 s is a little over two frames.
        Assert.Equal(taken * HelperAi_.CollectStepSeconds, leave - yard.TimedStatesOf(helper).Last(s => s.state == HelperAiStates.Collect).time, 0.04);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNothingToDo_AHelperStandsIdle_AndTakesUpWorkAtItsNextLook(bool carryingAKindNoShelfSells)
    {
        var yard = new HelperYard();
        var machine = yard.AddMachine();
        var gummies = yard.AddMachine();
        yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        if (carryingAKindNoShelfSells) yard.Produce(gummies, ProductType.GummyBear, Blueberry, Blueberry);
        var helper = yard.Hire(Spawn, capacity: 3);

        // Let any gummy trip finish, then watch the helper stand.
        yard.Run(carryingAKindNoShelfSells ? 12 : 1);
        int carried = helper.productsHolder.ChildCount;
        Assert.Equal(carryingAKindNoShelfSells ? 2 : 0, carried);
        var standing = helper.Transform.Position;
        double watchFrom = yard.Time;
        yard.Run(7);
        // The log gains an entry only when a state differs from the helper's last one, so a helper
        // that keeps standing adds nothing and the list is empty; a walk begun in these 7 s would
        // show up as Move.
        Assert.All(yard.TimedStatesOf(helper).Where(s => s.time > watchFrom), s => Assert.Equal(HelperAiStates.Idle, s.state));
        Assert.Equal(standing, helper.Transform.Position);
        Assert.False(helper.animator.GetBool("walking"));
        Assert.Equal(carried, helper.productsHolder.ChildCount);
        Assert.Null(helper.targetShelf);

        if (carryingAKindNoShelfSells) return;
        yard.Produce(machine, ProductType.Lollipop, Gold);
        double produced = yard.Time;
        double move = yard.RunUntilState(helper, HelperAiStates.Move);
        // An idle helper looks for work at intervals of IdleSeconds, so the wait depends on where
        // in the interval the product arrives and is at most one interval.
        Assert.InRange(move - produced, 0, HelperAi_.IdleSeconds + Frame);
        Assert.Same(machine, helper.targetMachine);
    }

    [Fact]
    public void AFullFlavour_KeepsTheHelperOfferingEveryStep_UntilACustomerFreesAPlace()
    {
        var yard = new HelperYard();
        var machine = yard.AddMachine();
        var shelf = yard.AddShelf(ProductType.Popsticle, placesPerFlavour: 2);
        // A solid counter, deeper at the back: the helper walks round its end to the front.
        shelf.SceneObject.AddBehaviour<NavObstacle>().SetBox(new Vector3(0f, 1f, 0.25f), new Vector3(4f, 2f, 1.5f));
        yard.Begin();
        // Taken from the top, the stack is three strawberry and then orange, counted from the
        // bottom. With two places per flavour the third strawberry has nowhere to go and holds
        // back the orange, whose own places are free.
        yard.Produce(machine, ProductType.Popsticle, Orange, Strawberry, Strawberry, Strawberry);
        var helper = yard.Hire(Spawn, capacity: 4);

        // The counter's box spans z = -8.5 to -7 and the helper comes from z = -2, so a position
        // below -8.5 proves that it walked round to the front.
        double put = yard.RunUntilState(helper, HelperAiStates.Put);
        yard.RunTo(put + 1.5 + Frame);
        Assert.Equal(2, HelperYard.Shown(shelf, Strawberry));
        Assert.Equal(2, helper.productsHolder.ChildCount);

        // Standing in front of it, the helper has turned from its walk to face the shelf.
        Assert.True(helper.Transform.Position.Z < HelperYard.ShelfRowZ - 0.5f);
        var toShelf = Vector3.Normalize((shelf.Transform.Position - helper.Transform.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(helper.Transform.Forward, toShelf) > 0.98f, $"facing {helper.Transform.Forward}, shelf lies along {toShelf}");
        // Turned away while it stands there, it turns back to the shelf.
        helper.Transform.Rotation = Rotations.LookRotation(new Vector3(-toShelf.Z, 0f, toShelf.X));
        // The heading just set is a quarter turn from toShelf, with a dot product of 0, so the
        // check can pass only if the helper turned itself back within this half second.
        yard.RunTo(put + 2 + Frame);
        Assert.True(Vector3.Dot(helper.Transform.Forward, toShelf) > 0.98f, $"turned away, then facing {helper.Transform.Forward}");

        // The third strawberry one finds its flavour full: it stays in the hands, the orange one above it waits too.
        yard.RunTo(put + 6 + Frame);
        Assert.Equal(HelperAiStates.Put, helper.fsm.State);
        Assert.Equal(2, helper.productsHolder.ChildCount);
        Assert.Equal(2, HelperYard.Shown(shelf, Strawberry));
        Assert.Equal(0, HelperYard.Shown(shelf, Orange));

        var sold = shelf.GetRandomLastProduct();
        Assert.Equal(Strawberry, sold!.flavor);
        double freed = yard.Time;
        // The next step fills the freed place, so the count is back at 2 within 0.75 s; the orange
        // follows one step later.
        yard.RunTo(freed + 0.75 + Frame);
        Assert.Equal(2, HelperYard.Shown(shelf, Strawberry));
        Assert.Equal(1, helper.productsHolder.ChildCount);
        yard.RunTo(freed + 1.5 + Frame);
        Assert.Equal(1, HelperYard.Shown(shelf, Orange));

        yard.RunUntilState(helper, HelperAiStates.Idle, within: 3);
        Assert.Equal(0, helper.productsHolder.ChildCount);
        Assert.False(helper.animator.GetBool("carrying"));
    }

    [Fact]
    public void ATrayEmptiedWhileTheHelperWalks_IsLeftEmptyHanded_AndTheHelperLooksAgain()
    {
        var yard = new HelperYard();
        var machine = yard.AddMachine();
        yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        yard.Produce(machine, ProductType.Lollipop, Lemon);
        var helper = yard.Hire(Spawn);

        yard.RunUntilState(helper, HelperAiStates.Move);
        yard.Run(0.5);
        // The character takes the last product from under the helper's nose.
        var taken = machine.outShelf.GetLastCollectable()!;
        taken.Transform.SetParent(null);

        double collect = yard.RunUntilState(helper, HelperAiStates.Collect);
        // An empty tray still costs one full step: the helper is in Collect two frames before the
        // step is up and Idle one frame after it.
        yard.RunTo(collect + HelperAi_.CollectStepSeconds - 2 * Frame);
        Assert.Equal(HelperAiStates.Collect, helper.fsm.State);
        yard.RunTo(collect + HelperAi_.CollectStepSeconds + Frame);
        Assert.Equal(HelperAiStates.Idle, helper.fsm.State);
        Assert.Equal(0, helper.productsHolder.ChildCount);
        Assert.Null(helper.targetMachine);
        Assert.False(helper.animator.GetBool("carrying"));
    }

    [Fact]
    public void ATargetThatCannotBeReached_IsGivenUp_InsteadOfWalkingOnTheSpotForEver()
    {
        // The machines stand on a patch of floor cut off from the helper's by a gap.
        var yard = new HelperYard(new Vector3(0f, 0f, -3f), new Vector2(40f, 14f));
        // The helper's floor runs from z = -10 to 4 and this patch from 6 to 10, which leaves a
        // strip 2 wide with no floor. The helper should therefore stop near z = 4.
        yard.Scene.Navigation.AddWalkableRectangle(new Vector3(0f, 0f, HelperYard.MachineRowZ), new Vector2(40f, 4f));
        var machine = yard.AddMachine();
        yard.AddShelf(ProductType.Lollipop);
        yard.Begin();
        yard.Produce(machine, ProductType.Lollipop, Lemon, Lemon);
        var helper = yard.Hire(Spawn);

        yard.RunUntilState(helper, HelperAiStates.Move);
        yard.RunUntilState(helper, HelperAiStates.Idle, within: 10);
        Assert.Null(helper.targetMachine);
        Assert.InRange(helper.Transform.Position.Z, 3f, 4f);

        yard.Run(10);
        // StatesOf covers the whole time since the helper was hired, so Collect must be missing
        // from the first attempt and from any later one.
        Assert.DoesNotContain(HelperAiStates.Collect, yard.StatesOf(helper));
        Assert.Equal(2, machine.outShelf.shelfTransform.ChildCount);
    }
}
