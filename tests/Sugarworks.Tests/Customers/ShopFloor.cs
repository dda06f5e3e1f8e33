using System.Numerics;
using Sugarworks.Customers;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Customers;

/// <summary>The real farm with sale shelves opened and stocked by hand, and customers to follow.</summary>
public sealed class ShopFloor
{
    /// <param name="spawning">False keeps the spawner from ever starting, so only the test's own customers come.</param>
    public ShopFloor(int seed = 1, bool spawning = true)
    {
        World = new FarmWorld(seed: seed).Begin();
        if (!spawning) Spawner.Enabled = false;
        // One frame for the saved record to be applied and the buildings shown.
        World.Frames(1);
    }

    public FarmWorld World { get; }
    public Scene Scene => World.Scene;
    public Game_ Game => World.Game;
    public ClientSpawner_ Spawner => Game.clientSpawner;
    public double Time => Scene.Clock.Time;

    public Building_ ShelfBuilding(int index) => Game.buildingsManager.shelves[index];
    public Shelf_ Shelf(int index) => ShelfBuilding(index).GetBehaviour<Shelf_>()!;

    /// <summary>Opens the first <paramref name="count"/> sale shelves the way the unlocks do.</summary>
    public ShopFloor OpenShelves(int count)
    {
        Game.upgrades.shelfsUnlocked = count;
        for (int i = 0; i < count; i++) ShelfBuilding(i).SceneObject.SetActive(true);
        return this;
    }

    /// <summary>Stocks <paramref name="count"/> products of one flavour onto a shelf through its own stocking operation.</summary>
    public void Stock(int shelf, IngredientType flavour, int count)
    {
        var s = Shelf(shelf);
        for (int i = 0; i < count; i++)
        {
            var product = Scene.Instantiate(s.shelfProductPrefab!).GetBehaviour<Product_>()!;
            product.flavor = flavour;
            product.UpdatePrice();
            Assert.True(s.PutProduct(product));
        }
    }

    /// <summary>A customer handed out by the pool at a point, listed with the spawner like a spawned one.</summary>
    public ClientAi_ NewCustomer(Vector3 at)
    {
        var ai = Scene.Pool.Spawn(Spawner.clientPrefab!, at, Quaternion.Identity).GetBehaviour<ClientAi_>()!;
        Spawner.clientList.Add(ai);
        return ai;
    }

    /// <summary>Ticks until the condition holds; fails after <paramref name="timeoutSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds, string what)
    {
        double end = Time + timeoutSeconds;
        while (!condition())
        {
            if (Time > end) Assert.Fail($"Timed out after {timeoutSeconds} s of game time waiting for: {what}");
            World.Frames(1);
        }
    }

    /// <summary>Ticks for a span of game time, calling <paramref name="eachFrame"/> after every frame.</summary>
    public void Run(double seconds, Action? eachFrame = null)
    {
        double end = Time + seconds;
        while (Time + 1e-9 < end)
        {
            World.Frames(1);
            eachFrame?.Invoke();
        }
    }
}
