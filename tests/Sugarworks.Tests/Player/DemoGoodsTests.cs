/*
 * Builds the game world with and without the demo option and checks that only the demo has a
 * "DemoRack", a shelf to take from that holds five strawberries.
 */
using Sugarworks.Content;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class DemoGoodsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheDemoPlacesGoodsToPickUp(bool demo)
    {
        var scene = TestScenes.New();
        GameWorld.Build(scene, new GameWorldOptions { Demo = demo });
        scene.Begin();
        scene.Tick(1 / 60f);
        var rack = scene.Find("DemoRack");
        if (!demo)
        {
            // Without the demo the missing rack is the whole check, so the case ends before the
            // shelf is read.
            Assert.Null(rack);
            return;
        }
        var shelf = rack!.GetBehaviour<Shelf_>()!;
        Assert.Equal(ShelfType.toTake, shelf.shelfType);
        Assert.Equal(5, shelf.shelfTransform.ChildCount);
        Assert.All(shelf.shelfTransform.Children, c => Assert.Equal(IngredientType.Strawberry, c.SceneObject.GetBehaviour<Ingredient_>()!.type));
    }
}
