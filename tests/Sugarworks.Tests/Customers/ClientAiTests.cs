/*
 * Drives single customers through a simulated shop and checks whole visits: walking in from a
 * spawn point, standing at a shelf, buying or waiting, and walking out happy or sad. Each test
 * builds a ShopFloor with automatic spawning off, asks for one customer, then advances time with
 * Run and RunUntil, whose callbacks sample the state along the way. Patience links the tests: a
 * visit to an empty shelf costs 1, a visit with a purchase costs 2, and the customer that finds
 * nothing leaves once it reaches 0.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Customers;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Tests.Customers;

public class ClientAiTests
{
    static Vector3 Gate(ShopFloor shop, int i = 1) => shop.Game.currentLevel.clientSpawnPoints[i].Position;

    /// <summary>
    /// Finds live payment markers by name among the scene roots. The list is a snapshot, so a
    /// caller can loop over it while markers come and go.
    /// </summary>
    static List<SceneObject> Markers(ShopFloor shop) =>
        shop.Scene.Roots.Where(o => o.Name == "MoneySpend" && !o.IsDestroyed).ToList();

    /// <summary>
    /// The seeds cover one, two and three purchases. The body works out coins, markers and sounds
    /// from the number bought, so the same checks fit each row.
    /// </summary>
    [Theory]
    [InlineData(1)] // buys 1
    [InlineData(2)] // buys 2
    [InlineData(3)] // buys 3
    public void BuyingVisit_PaysThePriceInCoins_StacksProductsInTheHands_AndMarksEachPayment(int seed)
    {
        var shop = new ShopFloor(seed, spawning: false).OpenShelves(1);
        // This test tells the markers apart by object, so none may come back as a later one.
        shop.Game.moneySpendPrefab.ReuseCopies = false;
        shop.Stock(0, IngredientType.Gold, 3); // lollipops: (0 + 1) × (5 + 1) = 6 coins each
        var building = shop.ShelfBuilding(0);
        var pile = building.moneyPoint;
        var ai = shop.NewCustomer(Gate(shop));
        shop.RunUntil(() => ai.fsm.Is(AiStates.Move), 1, "the set-up");
        // Kept from before the first visit, because the cost of that visit is checked against it
        // further down.
        int startPatience = ai.patience;
        Assert.InRange(startPatience, 3, 5);
        Assert.InRange(ai.speed, 1.5f, 3.5f);

        // On the way: walking, at a speed the animation reads.
        shop.Run(1);
        Assert.True(ai.animator.GetBool(ClientAi_.WalkingParameter));
        // The animation speed is half the walking speed: walking at 3 should read about 1.5. The
        // slowest customer, at 1.5, gives 0.75, which still clears the 0.5 checked next.
        Assert.Equal(ai.agent.Velocity.Length() * 0.5f, ai.animator.GetFloat(ClientAi_.WalkingSpeedParameter), 0.2f);
        Assert.True(ai.animator.GetFloat(ClientAi_.WalkingSpeedParameter) > 0.5f);
        Assert.Equal(1f, ai.model.GetBehaviour<CharacterAnimator_>()!.RunBlend); // the legs swing

        shop.RunUntil(() => ai.fsm.Is(AiStates.Buy), 30, "arrival at the shelf");
        Assert.False(ai.animator.GetBool(ClientAi_.WalkingParameter));
        Assert.Equal(0f, ai.agent.Speed);
        Assert.True(Vector3.Distance(ai.target, ai.Transform.Position with { Y = 0f }) <= ai.agent.StoppingDistance + 0.01f);
        // It stands on the customers' side of the shelf, facing it.
        Assert.True(ai.Transform.Position.Z < shop.Shelf(0).Transform.Position.Z - 0.6f);
        var toShelf = shop.Shelf(0).Transform.Position - ai.Transform.Position;
        toShelf.Y = 0f;
        shop.Run(0.5);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.98
        // allows about 11 degrees off. The half second before it gives the customer time to turn.
        Assert.True(Vector3.Dot(Vector3.Normalize(toShelf), ai.Transform.Forward) > 0.98f, $"faces {ai.Transform.Forward}, the shelf lies at {toShelf}");

        // These three are shared with Watch, which fills them frame by frame; the checks after the
        // visit read them.
        var seenMarkers = new List<SceneObject>();
        var markerTop = new Dictionary<SceneObject, float>();
        int lastCoins = 0;
        void Watch()
        {
            int coins = pile.ChildCount;
            if (coins != lastCoins)
            {
                // Compares with the last count seen, so coins trickling in one at a time would
                // fail at the first step: 0 to 6 passes, 0 to 1 does not.
                Assert.Equal(lastCoins + 6, coins); // one purchase pays all its coins at once
                lastCoins = coins;
            }
            foreach (var m in Markers(shop))
            {
                if (!seenMarkers.Contains(m))
                {
                    seenMarkers.Add(m);
                    Assert.Equal("+6", m.GetBehaviour<WorldLabel>()!.Text);
                    // Checked on first sight only, since the marker rises from this point
                    // afterwards.
                    Assert.Equal(pile.Position + new Vector3(0f, 0.7f, 0f), m.Transform.Position);
                }
                // A marker not yet in the dictionary counts as 0, so its first height is taken as
                // it is and later ones only raise it.
                markerTop[m] = Math.Max(markerTop.GetValueOrDefault(m), m.Transform.Position.Y);
            }
        }
        // Watch runs before the state is tested, so a payment made in the frame the visit ends is
        // still seen.
        shop.RunUntil(() =>
        {
            Watch();
            return !ai.fsm.Is(AiStates.Buy);
        }, 10, "the end of the visit");

        // The number in the hands is the base for the totals below. With 2 bought, 1 product stays
        // on the shelf, 12 coins lie on the pile and 2 markers were seen.
        int bought = ai.collectableHolder.ChildCount;
        Assert.InRange(bought, 1, 3);
        Assert.Equal(3 - bought, shop.Shelf(0).totalProducts);
        Assert.Equal(6 * bought, pile.ChildCount);
        Assert.Equal(6 * bought, building.pileQuantity);
        for (int i = 0; i < pile.ChildCount; i++)
            Assert.Equal(Building_.MoneyCell(i, building.widthPile, building.lenghtPile, building.itemSize), pile.GetChild(i).LocalPosition);
        // The cost is 2 for the visit as a whole, whether one product was bought or three.
        Assert.Equal(startPatience - 2, ai.patience);
        Assert.Equal(bought, seenMarkers.Count);
        Assert.Equal((bought, 6 * bought), (shop.Spawner.ProductsSold, shop.Spawner.CoinsPaid));
        // Each purchase is heard where the customer stands, fully positional.
        var sounds = ((RecordingAudioOutput)shop.Scene.Services.Audio).Log.Where(p => p.Clip == ClipLibrary.Customer).ToList();
        Assert.Equal(bought, sounds.Count);
        Assert.All(sounds, p => Assert.Equal((ai.Transform.Position, 1f, 1f, 1f), (p.Position, p.Pitch, p.Volume, p.SpatialBlend)));
        // With patience left the customer may already be back for another visit; these are this visit's.
        var visitMarkers = seenMarkers.ToList();

        // The markers rise to height 3 and go; the products settle on the stack, lying down.
        shop.Run(1.5, Watch);
        Assert.All(visitMarkers, m => Assert.True(m.IsDestroyed));
        // Removed in the frame its rise to height 3 ends, so the last height seen is a frame short of it.
        Assert.All(visitMarkers, m => Assert.InRange(markerTop[m], 2.9f, 3f));
        for (int i = 0; i < bought; i++)
        {
            var p = ai.collectableHolder.GetChild(i);
            // Products stack upwards in steps of 0.3, starting one step above the holder: 0.3,
            // 0.6, 0.9.
            Assert.Equal(new Vector3(0f, 0.3f * (i + 1), 0f), p.LocalPosition);
            Assert.True(Rotations.Angle(Rotations.Euler(90f, 0f, 0f), p.LocalRotation) < 0.01f);
            Assert.Equal(Vector3.One, p.LocalScale);
            Assert.Equal(IngredientType.Gold, p.SceneObject.GetBehaviour<Product_>()!.flavor);
        }
    }

    [Fact]
    public void EmptyShelves_CostOnePatienceAVisit_ThenTheCustomerWalksOutSad_AndGoesBackToThePool()
    {
        var shop = new ShopFloor(spawning: false).OpenShelves(1);
        var ai = shop.NewCustomer(Gate(shop));
        shop.RunUntil(() => ai.fsm.HasState, 1, "the set-up");
        // Set once the state machine is running, because the set-up gives the customer its own
        // patience of 3 to 5 and would replace this value.
        ai.patience = 3;

        int visits = 0;
        bool wasBuying = false;
        double waitedFrom = 0;
        var waits = new List<double>();
        // Turns the buying state into edges: entering it counts a visit and notes the time,
        // leaving it records how long the customer stood. Both come before the leaving test, so
        // the last visit is recorded too.
        shop.RunUntil(() =>
        {
            bool buying = ai.fsm.Is(AiStates.Buy);
            if (buying && !wasBuying) { visits++; waitedFrom = shop.Time; }
            if (!buying && wasBuying) waits.Add(shop.Time - waitedFrom);
            wasBuying = buying;
            return ai.leaving;
        }, 60, "leaving");

        Assert.Equal(3, visits);
        Assert.Equal(0, ai.patience);
        // A wait is 1 or 2 seconds, give or take 0.05 because time moves in whole frames.
        Assert.All(waits, w => Assert.True(Math.Abs(w - 1) < 0.05 || Math.Abs(w - 2) < 0.05, $"stood {w:F3} s"));
        Assert.NotNull(ai.selectedSadSmileParticle);
        Assert.True(ai.selectedSadSmileParticle!.IsPlaying);
        Assert.Equal((0, 1), (shop.Spawner.LeftHappy, shop.Spawner.LeftSad));
        Assert.Contains(ai.target, shop.Game.currentLevel.clientSpawnPoints.Select(p => p.Position));
        Assert.Contains(ai, shop.Spawner.clientList); // still counted while it walks out

        // Held here so that the object can still be checked after the customer has left the list.
        var obj = ai.SceneObject;
        shop.RunUntil(() => !shop.Spawner.clientList.Contains(ai), 40, "the walk out");
        Assert.True(Vector3.Distance(ai.target, obj.Transform.Position with { Y = 0f }) <= ai.agent.StoppingDistance + 0.01f);
        shop.World.Frames(1);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(1, shop.Scene.Pool.FreeCountOf(shop.Spawner.clientPrefab!));

        // Handed out again, it is a new visitor.
        var again = shop.NewCustomer(Gate(shop, 0));
        Assert.Same(ai, again);
        // Lets the set-up run again, which must clear the leaving flag and renew the patience used
        // up in the first life.
        shop.World.Frames(2);
        Assert.False(again.leaving);
        Assert.InRange(again.patience, 3, 5);
        Assert.True(again.fsm.Is(AiStates.Move));
        Assert.Same(shop.Shelf(0), again.targetShelf);
    }

    [Fact]
    public void ACustomerThatBoughtSomething_LeavesHappy_AndItsPurchasesGoWithIt()
    {
        var shop = new ShopFloor(spawning: false).OpenShelves(1);
        shop.Stock(0, IngredientType.Strawberry, 1);
        var ai = shop.NewCustomer(Gate(shop));
        shop.RunUntil(() => ai.fsm.Is(AiStates.Buy), 30, "the first visit");
        int before = ai.patience;
        shop.RunUntil(() => !ai.fsm.Is(AiStates.Buy), 10, "the end of the first visit");
        // The shelf held one product: the visit buys it, then either stops or finds nothing more; it costs 2.
        Assert.Equal(before - 2, ai.patience);
        Assert.Equal(1, ai.collectableHolder.ChildCount);
        Assert.Equal(1, shop.ShelfBuilding(0).moneyPoint.ChildCount);

        // Taken while it is still in the hands, because the holder is empty by the time the
        // product is checked.
        var product = ai.collectableHolder.GetChild(0).SceneObject;
        // The shelf is now empty, so further visits cost 1 each: starting from 4, the purchase
        // leaves 2 and two more visits use them up. The earlier purchase still makes the exit a
        // happy one.
        shop.RunUntil(() => ai.leaving, 60, "leaving");
        Assert.NotNull(ai.selectedHappySmileParticle);
        // RunUntil stops in the frame that leaving turns true, so the particle must have started
        // in that same frame.
        Assert.Equal(shop.Time, ai.selectedHappySmileParticle!.PlayStartedAt, 6);
        Assert.Equal((1, 0), (shop.Spawner.LeftHappy, shop.Spawner.LeftSad));
        shop.RunUntil(() => !shop.Spawner.clientList.Contains(ai), 40, "the walk out");
        shop.World.Frames(1);
        Assert.True(product.IsDestroyed);
        Assert.Equal(0, ai.collectableHolder.ChildCount);
    }
}
