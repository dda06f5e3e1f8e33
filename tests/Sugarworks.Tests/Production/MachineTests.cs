/*
 * Follows one machine through its cycle on a rig: it looks at the input tray, takes the top box,
 * presses one product out of each piece and lets it ride the belt to the output tray. The clock
 * runs in fixed frames, and the checks fall just before and just after each expected step.
 * MachineRig.Lands gives the landing time of a product when the box is taken at the first look, at
 * 1.0 s; tests with later boxes add their own offset. Upgrade tests change levels through
 * Game_.instance, so the rig must be built first.
 */
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Production;

public class MachineTests
{
    /// <summary>
    /// The ride lasts 2 s here, which makes one piece cost 2.25 s with its 0.25 s press.
    /// </summary>
    const float Ride = MachineRig.SlowSeconds;

    [Theory]
    [InlineData(3, IngredientType.Blueberry)]
    [InlineData(1, IngredientType.Strawberry)]
    [InlineData(4, IngredientType.Gold)]
    public void OneBox_MakesOneProductPerPiece_InItsFlavour_EachRidingTheBeltForTheMachineSpeed(int pieces, IngredientType flavour)
    {
        var rig = new MachineRig();
        var box = rig.DropBox(flavour, pieces);
        var holder = box.ingredientObjects!;

        // The first look comes at 1.0 s, so at 0.95 the box must still lie on the tray. By 1.25
        // its 0.2 s move into the machine is over.
        rig.Scene.RunUntil(0.95);
        Assert.Same(rig.In.shelfTransform, box.Transform.Parent);
        rig.Scene.RunUntil(1.25);
        Assert.Same(rig.Machine.Transform, box.Transform.Parent);
        Assert.Equal(0, rig.In.shelfTransform.ChildCount);
        Assert.True(Vector3.Distance(rig.Machine.currentBox.Position, box.Transform.Position) < 1e-4f);

        for (int i = 0; i < pieces; i++)
        {
            // With a 2 s ride the pieces are pressed at 1.45, 3.7 and 5.95 s: the next press waits
            // until the previous product has landed.
            double made = 1.2 + i * (0.25 + Ride) + 0.25;
            // Piece i has sunk and the later ones wait.
            rig.Scene.RunUntil(made + 0.01);
            for (int k = 0; k < pieces; k++)
                Assert.Equal(k <= i ? Machine_.PieceSunkHeight : MachineRig.PieceHeight, holder.GetChild(k).LocalPosition.Y, 3);
            Assert.Equal(i + 1, rig.Strikes);

            // Half-way along the belt, and the belt texture half-way through its slide.
            rig.Scene.RunUntil(made + Ride / 2);
            var riding = Assert.Single(rig.Riding);
            var halfway = Vector3.Lerp(rig.Machine.productStartPoint.Position, rig.Machine.productEndPoint.Position, 0.5f);
            Assert.True(Vector3.Distance(halfway, riding.Transform.Position) < 0.05f);
            // The texture runs from 0 to -2 during one ride, hence -1 half-way. One decimal of
            // precision leaves room for the frame on which the sample falls.
            Assert.Equal(-1f, rig.Machine.conveyourMaterial.GetTextureOffset(Material.MainTextureOffsetProperty).Y, 1);

            rig.Scene.RunUntil(MachineRig.Lands(i, Ride) - 0.02);
            Assert.Equal(i, rig.Made);
            rig.Scene.RunUntil(MachineRig.Lands(i, Ride) + 0.02);
            Assert.Equal(i + 1, rig.Made);
            Assert.Empty(rig.Riding);
        }

        // Both enum values count from zero, so one is added to each; otherwise the first kind or
        // flavour would make the price zero.
        int price = ((int)ProductType.Lollipop + 1) * ((int)flavour + 1);
        Assert.All(rig.OutputProducts, p =>
        {
            Assert.Equal((ProductType.Lollipop, flavour, price), (p.type, p.flavor, p.price));
            Assert.Same(rig.Flavours[(int)flavour], p.rend.Materials[1]);
        });
        rig.Scene.RunUntil(MachineRig.Lands(pieces - 1, Ride) + 0.25);
        Assert.True(box.SceneObject.IsDestroyed);
        // The machine has taken over the piece count of this box, and that count outlives the box
        // itself.
        Assert.Equal(pieces, rig.Machine.productsPerIngredient);
        Assert.Equal(MachineRig.PistonRest, rig.Piston.Transform.LocalPosition.Y, 4);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);
    }

    /// <summary>
    /// Looks fall on whole seconds while the tray is empty, so the box dropped at 5.3 s is taken at
    /// 6.0. Lands assumes a take at 1.0, which is why 5.0 is added to it below.
    /// </summary>
    [Fact]
    public void EmptyTray_IsLookedAtOncePerSecond_AndNothingMoves_UntilABoxArrives()
    {
        var rig = new MachineRig();
        rig.Scene.RunUntil(5.3);
        Assert.Equal(0, rig.Made);
        Assert.Equal(0, rig.Strikes);
        Assert.Equal(MachineRig.PistonRest, rig.Piston.Transform.LocalPosition.Y);
        Assert.Equal(Vector3.One, rig.Object.Transform.LocalScale);

        // A box dropped between two looks is taken at the next one.
        var box = rig.DropBox(IngredientType.Orange, 2);
        rig.Scene.RunUntil(5.95);
        Assert.Same(rig.In.shelfTransform, box.Transform.Parent);
        rig.Scene.RunUntil(6.05);
        Assert.Same(rig.Machine.Transform, box.Transform.Parent);
        rig.Scene.RunUntil(5.0 + MachineRig.Lands(1, Ride) + 0.02);
        Assert.Equal(2, rig.Made);
    }

    /// <summary>
    /// A piece count of -1 leaves the machine's last count standing, whereas 0 replaces it with
    /// zero. So 4 then -1 gives 4 + 4 = 8, 3 then 0 gives 3, and -1 then 2 on a starting count of 5
    /// gives 5 + 2 = 7.
    /// </summary>
    [Theory]
    [InlineData(0, 4, -1, 8)]
    [InlineData(0, 2, -1, 4)]
    [InlineData(0, 3, 0, 3)]
    [InlineData(0, -1, -1, 0)]
    [InlineData(5, -1, 2, 7)]
    public void ABoxWithoutPieces_YieldsTheLastCountSet(int initialCount, int firstPieces, int secondPieces, int expectedTotal)
    {
        // The largest total is 8, so a limit of 30 keeps a full tray from hiding a wrong count.
        var rig = new MachineRig(outMax: 30, initialProductsPerIngredient: initialCount);
        // The top box (the last one put) goes first.
        var second = rig.DropBox(IngredientType.Lemon, secondPieces);
        var first = rig.DropBox(IngredientType.Lemon, firstPieces);
        rig.Scene.RunUntil(60.0);
        Assert.Equal(expectedTotal, rig.Made);
        Assert.True(first.SceneObject.IsDestroyed && second.SceneObject.IsDestroyed);
        Assert.Empty(rig.Riding);
    }

    [Fact]
    public void TwoBoxes_TheTopOneFirst_TheSecondTaken1sAfterTheFirstBoxsLastProductLanded()
    {
        var rig = new MachineRig();
        var lower = rig.DropBox(IngredientType.Honey, 2);
        var top = rig.DropBox(IngredientType.Orange, 2);
        rig.Scene.RunUntil(1.25);
        Assert.Same(rig.Machine.Transform, top.Transform.Parent);
        Assert.Same(rig.In.shelfTransform, lower.Transform.Parent);

        // The last product lands at 5.7 s and the next look follows at 6.7, not on a whole second:
        // the one-second wait starts again when a box is finished.
        double lastLanded = MachineRig.Lands(1, Ride);
        rig.Scene.RunUntil(lastLanded + 0.95);
        Assert.Same(rig.In.shelfTransform, lower.Transform.Parent);
        rig.Scene.RunUntil(lastLanded + 1.05);
        Assert.Same(rig.Machine.Transform, lower.Transform.Parent);

        rig.Scene.RunUntil(lastLanded + 1.0 + 0.2 + 2 * (0.25 + Ride) + 0.05);
        Assert.Equal(new[] { IngredientType.Orange, IngredientType.Orange, IngredientType.Honey, IngredientType.Honey },
            rig.OutputProducts.Select(p => p.flavor));
    }

    [Fact]
    public void FullOutputTray_StillUsesUpTheBox_EachProductRidesAndIsLost()
    {
        // Made counts what lies on the output tray, the two fillers included, so it stays at 2
        // while three more products are pressed and lost.
        var rig = new MachineRig(outMax: 2);
        rig.FillOutput(2);
        var box = rig.DropBox(IngredientType.Strawberry, 3);

        rig.Scene.RunUntil(1.2 + 0.25 + Ride / 2);
        Assert.Single(rig.Riding);
        rig.Scene.RunUntil(MachineRig.Lands(2, Ride) + 0.25);
        Assert.Equal(3, rig.Strikes);
        Assert.Equal(2, rig.Made);
        Assert.Empty(rig.Riding);
        Assert.True(box.SceneObject.IsDestroyed);
        // The machine goes on looking for boxes.
        rig.DropBox(IngredientType.Strawberry, 1);
        // The next look comes 1 s after the last landing and the strike 0.45 s later, so 2.0 s is
        // enough to see the fourth strike.
        rig.Scene.RunUntil(MachineRig.Lands(2, Ride) + 2.0);
        Assert.Equal(4, rig.Strikes);
    }

    /// <summary>
    /// At level 0 the gain is zero and the tray stays at 2. At level 9 all three products fit
    /// beside the two fillers, giving 5, so the gain there is at least 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(9, 5)]
    public void MachineCapacityUpgrade_LetsTheOutputTrayHoldItsGainOverLevel0More(int level, int expectedOnTray)
    {
        var rig = new MachineRig(outMax: 2);
        Game_.instance.upgrades.machineItensLevel = level;
        rig.FillOutput(2);
        rig.DropBox(IngredientType.Honey, 3);
        rig.Scene.RunUntil(MachineRig.Lands(2, Ride) + 0.1);
        Assert.Equal(expectedOnTray, rig.Made);
    }

    [Theory]
    [InlineData(10, 2 + MachineRig.ItemsAtTop - MachineRig.ItemsAtLevel0)]
    [InlineData(0, 2)]
    public void MachineCapacityLevel_SetsTheOutputLimitTheFrameItChanges_WithNoProductMade(int level, int expectedLimit)
    {
        var rig = new MachineRig(outMax: 2);
        // Starting from the opposite level makes both rows a real change, 0 to 10 and 10 to 0. The
        // downward row shows that the limit returns to 2 instead of keeping an earlier gain.
        Game_.instance.upgrades.machineItensLevel = 10 - level;
        rig.Scene.Tick(1 / 60f);
        Game_.instance.upgrades.machineItensLevel = level;
        rig.Scene.Tick(1 / 60f);
        Assert.Equal(expectedLimit, rig.Out.pileMaxQuantity);
        Assert.Equal(0, rig.Made);
    }

    [Fact]
    public void RaisingMachineSpeed_WhileAProductRides_ChangesOnlyTheNextRides()
    {
        var rig = new MachineRig();
        rig.DropBox(IngredientType.Lemon, 2);
        // The first ride begins at 1.45 s, so the upgrade arrives half a second into it.
        rig.Scene.RunUntil(1.45 + 0.5);
        var upgrades = Game_.instance.upgrades;
        upgrades.machineSpeedLevel = upgrades.maxLevel - 1;

        // The first product keeps its 2 s ride; the second rides 0.2 s.
        double first = MachineRig.Lands(0, Ride);
        rig.Scene.RunUntil(first - 0.02);
        Assert.Equal(0, rig.Made);
        rig.Scene.RunUntil(first + 0.02);
        Assert.Equal(1, rig.Made);
        // The first product lands at 3.45 s, and the second follows after 0.25 s of pressing and a
        // 0.2 s ride, at 3.9.
        double second = first + 0.25 + MachineRig.FastSeconds;
        rig.Scene.RunUntil(second - 0.02);
        Assert.Equal(1, rig.Made);
        rig.Scene.RunUntil(second + 0.02);
        Assert.Equal(2, rig.Made);
    }

    [Fact]
    public void EachMachine_SlidesAConveyorMaterialOfItsOwn()
    {
        var rig = new MachineRig();
        rig.Scene.Tick(SceneTime.Step);
        Assert.NotSame(rig.BeltMaterial, rig.Machine.conveyourMaterial);
        Assert.Same(rig.Machine.conveyourMaterial, rig.Machine.conveyourRenderer.Material);
        rig.Machine.SetConveyorOffset(0.25f);
        // The offset is the belt progress times -2, so 0.25 gives -0.5. The rig's source material
        // must stay at zero, or other belts using it would slide too.
        Assert.Equal(new Vector2(0f, -0.5f), rig.Machine.conveyourMaterial.GetTextureOffset(Material.MainTextureOffsetProperty));
        Assert.Equal(Vector2.Zero, rig.BeltMaterial.GetTextureOffset(Material.MainTextureOffsetProperty));
    }
}
