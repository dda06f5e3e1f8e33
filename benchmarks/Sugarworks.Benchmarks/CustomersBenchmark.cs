using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The whole farm with every sale shelf kept stocked, so twelve customers at a time walk in, buy,
/// pay their coins into the piles and walk out; the character empties each pile every 20 s.
/// The steady cost of customers is walking and polling; buying makes the products, coins and
/// markers a sale needs.
/// </summary>
public sealed class CustomersBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const float StockEverySeconds = 2f;
    const float CollectEverySeconds = 20f;

    Scene scene = null!;
    Shelf_[] shelves = null!;
    Transform[] piles = null!;
    float stockDue, collectDue;

    public string Name => "Customers: 12 buying at 6 shelves";

    public void Setup()
    {
        scene = FarmBenchmark.NewFarm();
        var buildings = Game_.instance.buildingsManager.shelves;
        shelves = buildings.Select(b => b.GetBehaviour<Shelf_>()!).ToArray();
        piles = buildings.Select(b => b.moneyPoint).ToArray();
        // Past the spawner's start-up delay, until the shop is full.
        for (int i = 0; i < 60 * 60; i++) Frame();
    }

    public void Frame()
    {
        stockDue -= FrameSeconds;
        if (stockDue <= 0f)
        {
            stockDue += StockEverySeconds;
            foreach (var shelf in shelves) StockOne(shelf);
        }
        collectDue -= FrameSeconds;
        if (collectDue <= 0f)
        {
            collectDue += CollectEverySeconds;
            foreach (var pile in piles)
                for (int i = pile.ChildCount - 1; i >= 0; i--) scene.Destroy(pile.GetChild(i).SceneObject);
        }
        scene.Tick(FrameSeconds);
    }

    void StockOne(Shelf_ shelf)
    {
        var product = scene.Instantiate(shelf.shelfProductPrefab!).GetBehaviour<Product_>()!;
        product.flavor = (IngredientType)scene.Random.Range(0, shelf.productTransforms.Length);
        product.setFlavorMaterial();
        if (!shelf.PutProduct(product)) scene.Destroy(product.SceneObject);
    }
}
