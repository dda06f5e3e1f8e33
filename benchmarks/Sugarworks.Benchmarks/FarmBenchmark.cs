using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The whole farm unlocked (six machines and shelves, three trucks, twelve trees, two helpers),
/// with a sale shelf restocked and sold from ten times a second, as customers and helpers will.
/// </summary>
public sealed class FarmBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const float SalesPerSecond = 10f;
    const string WholeFarm = "{\"money\":999,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"helpersLevel\":2,\"maxLevel\":10}}";

    Scene scene = null!;
    Shelf_ shelf = null!;
    Product_ template = null!;
    float salesDue;

    public string Name => "Farm: all unlocked, 10 sales/s";

    public static Scene NewFarm()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(SaveSystem_.SaveKey, WholeFarm);
        var scene = new Scene(SceneServices.Recording(settings));
        GameWorld.Build(scene, new GameWorldOptions());
        scene.Begin();
        return scene;
    }

    public void Setup()
    {
        scene = NewFarm();
        scene.Tick(FrameSeconds);
        shelf = Game_.instance.buildingsManager.shelves[2].GetBehaviour<Shelf_>()!;
        template = shelf.shelfProductPrefab!.GetBehaviour<Product_>()!;
    }

    public void Frame()
    {
        salesDue += SalesPerSecond * FrameSeconds;
        while (salesDue >= 1f)
        {
            salesDue -= 1f;
            // A stocked product is shown on the display, then bought and carried off.
            var stocked = scene.Instantiate(template.SceneObject).GetBehaviour<Product_>()!;
            stocked.flavor = (IngredientType)scene.Random.Range(0, 6);
            if (!shelf.PutProduct(stocked)) scene.Destroy(stocked.SceneObject);
            var sold = shelf.GetRandomLastProduct();
            if (sold != null) scene.Destroy(sold.SceneObject);
        }
        scene.Tick(FrameSeconds);
    }
}
