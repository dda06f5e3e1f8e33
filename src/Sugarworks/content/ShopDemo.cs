using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// Window demo only (<c>--demo</c>): keeps the open sale shelves stocked with products of mixed
/// flavours, so customers can be watched buying before anyone has made a candy.
/// </summary>
public sealed class ShopDemo : Behaviour
{
    const float SecondsBetweenTopUps = 4f;
    const int ProductsPerTopUp = 3;

    protected override void OnStart() => StartRoutine(TopUp());

    IEnumerator<Wait> TopUp()
    {
        while (true)
        {
            var game = Game_.instance;
            var shelves = game.buildingsManager.shelves;
            int open = Math.Min(game.upgrades.shelfsUnlocked, shelves.Length);
            for (int s = 0; s < open; s++)
            {
                var shelf = shelves[s].GetBehaviour<Shelf_>()!;
                for (int i = 0; i < ProductsPerTopUp; i++)
                {
                    var product = Scene.Instantiate(shelf.shelfProductPrefab!).GetBehaviour<Product_>()!;
                    product.flavor = (IngredientType)Scene.Random.Range(0, shelf.productTransforms.Length);
                    product.setFlavorMaterial();
                    if (!shelf.PutProduct(product)) Scene.Destroy(product.SceneObject);
                }
            }
            yield return Wait.Seconds(SecondsBetweenTopUps);
        }
    }
}
