/*
 * Checks when customers arrive, how many may be present and how the arrival rate follows from the
 * open shelves. Most tests let a ShopFloor spawn on its own and read the spawner's list after each
 * frame, with WatchSpawns turning growth of that list into arrival times and places. The rate test
 * runs no time at all and calls the calculation directly.
 */
using Sugarworks.Customers;

namespace Sugarworks.Tests.Customers;

public class ClientSpawnerTests
{
    const double Frame = FarmWorld.Step;

    /// <summary>Game times at which the spawner's list grew, with the spawn position seen that frame.</summary>
    static List<(double time, System.Numerics.Vector3 at)> WatchSpawns(ShopFloor shop, double seconds)
    {
        var spawns = new List<(double, System.Numerics.Vector3)>();
        int last = shop.Spawner.clientList.Count;
        shop.Run(seconds, () =>
        {
            var list = shop.Spawner.clientList;
            // The newcomer is at the end of the list, and its position is read in the frame it
            // appears, before it has walked away from the spawn point.
            if (list.Count > last) spawns.Add((shop.Time, list[^1].Transform.Position));
            // Follows the count downwards too, so an arrival after somebody has left still shows
            // as growth.
            last = list.Count;
        });
        return spawns;
    }

    [Fact]
    public void FirstDecision_ComesTwelveSecondsAndAFrameAfterTheStart()
    {
        var shop = new ShopFloor().OpenShelves(1);
        var spawns = WatchSpawns(shop, 13);
        Assert.NotEmpty(spawns);
        // The window is one to two frames after 12 seconds; the 1e-6 absorbs rounding in the
        // summed time.
        Assert.InRange(spawns[0].time, 12 + Frame - 1e-6, 12 + 2 * Frame + 1e-6);
    }

    [Fact]
    public void WithoutAnOpenShelf_NobodyComes_AndTheFirstShelfBringsACustomerWithinThreeSecondsAndAFrame()
    {
        var shop = new ShopFloor();
        Assert.Empty(WatchSpawns(shop, 40));
        Assert.Equal(30f, shop.Spawner.clientesPerMinute);

        shop.OpenShelves(1);
        double opened = shop.Time;
        var spawns = WatchSpawns(shop, 4);
        Assert.NotEmpty(spawns);
        // At 30 a minute customers are 2 or 3 seconds apart, so the wait is at most 3 seconds plus
        // the frames needed to act on it.
        Assert.InRange(spawns[0].time - opened, 0, 3 + 2 * Frame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void CustomersPresent_NeverExceedTwoPerOpenShelf_AndLeaversMakeRoomForNewOnes(int shelves)
    {
        var shop = new ShopFloor().OpenShelves(shelves);
        int most = 0, spawned = 0, last = 0;
        shop.Run(240, () =>
        {
            int count = shop.Spawner.clientList.Count;
            if (count > last) spawned += count - last;
            last = count;
            most = Math.Max(most, count);
        });
        Assert.Equal(2 * shelves, shop.Spawner.maxClients);
        // The peak must equal the cap, not just stay below it, so a shop that never fills up fails
        // as well.
        Assert.Equal(2 * shelves, most);
        // More customers came than the cap allows at once, so some walked out and were replaced.
        Assert.True(spawned > 2 * shelves, $"only {spawned} customers came");
    }

    [Fact]
    public void Intervals_FollowTheRateOfTheOpenShelves_AndASingleSpawnPointTakesEveryone()
    {
        // Three shelves allow 6 customers at once. About 5 arrive in 60 seconds, the first after
        // 12, so the cap does not stretch the gaps being measured.
        var shop = new ShopFloor().OpenShelves(3);
        shop.Spawner.minClientsPerminute = 0;
        shop.Spawner.additionalClientesPerShelf = 2; // 6 a minute: 10 or 11 s apart
        var only = shop.Game.currentLevel.clientSpawnPoints[2];
        shop.Game.currentLevel.clientSpawnPoints = new[] { only };

        var spawns = WatchSpawns(shop, 60);
        Assert.Equal(6f, shop.Spawner.clientesPerMinute);
        Assert.True(spawns.Count >= 4, $"{spawns.Count} spawns");
        for (int i = 1; i < spawns.Count; i++)
        {
            double gap = spawns[i].time - spawns[i - 1].time;
            // A gap is the whole seconds plus the frame in which the decision is made, with one
            // and a half frames of tolerance either way.
            bool ten = Math.Abs(gap - (10 + Frame)) < 1.5 * Frame, eleven = Math.Abs(gap - (11 + Frame)) < 1.5 * Frame;
            Assert.True(ten || eleven, $"gap {gap:F3} s");
        }
        Assert.All(spawns, s => Assert.Equal(only.Position, s.at));
    }

    /// <summary>
    /// With no shelves the rate is 30 whatever the other numbers are. Otherwise it is min + shelves
    /// × perShelf: 5 + 1 × 3 = 8, 5 + 6 × 3 = 23, 0 + 2 × 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, 30f)]
    [InlineData(1, 5, 3, 8f)]
    [InlineData(6, 5, 3, 23f)]
    [InlineData(2, 0, 3, 6f)]
    public void Rate_IsThirtyWithoutShelves_ElseTheBasePlusAShareForEachShelf(int shelves, int min, int perShelf, float expected)
    {
        var shop = new ShopFloor();
        shop.Game.upgrades.shelfsUnlocked = shelves;
        shop.Spawner.minClientsPerminute = min;
        shop.Spawner.additionalClientesPerShelf = perShelf;
        shop.Spawner.CalculateClientesPerMinute();
        Assert.Equal(expected, shop.Spawner.clientesPerMinute);
    }
}
