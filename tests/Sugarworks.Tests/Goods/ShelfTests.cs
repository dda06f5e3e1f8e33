/*
 * Tests the two ways a Shelf_ holds goods. As a pile it parents real items under shelfTransform
 * and places each by its index; as a display it shows and hides models made beforehand and keeps a
 * count per flavour. NewPile and NewDisplay set the shelf's fields before the scene begins, and
 * the tests then put, spawn or take goods and tick the scene wherever a flight or a delayed
 * destroy has to play out.
 */
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Goods;

public class ShelfTests
{
    const float Step = 1f / 60f;

    sealed class Pile
    {
        public Scene Scene = null!;
        public Shelf_ Shelf = null!;
        public Ingredient_ Template = null!;

        public Ingredient_ NewIngredient(Vector3 at)
        {
            var obj = Scene.CreateObject("loose", at);
            return obj.AddBehaviour<Ingredient_>();
        }
    }

    /// <summary>
    /// The template is created outside the scene, so it serves only as the source for spawning and
    /// is never on the pile itself.
    /// </summary>
    static Pile NewPile(int width, int length, float size, int max, Vector3 holderAt = default)
    {
        var scene = TestScenes.New();
        var obj = scene.CreateObject("rack", holderAt);
        var shelf = obj.AddBehaviour<Shelf_>();
        shelf.widthPile = width;
        shelf.lenghtPile = length;
        shelf.itemSize = size;
        shelf.pileMaxQuantity = max;
        var template = new SceneObject("box").AddBehaviour<Ingredient_>();
        scene.Begin();
        return new Pile { Scene = scene, Shelf = shelf, Template = template };
    }

    /// <summary>
    /// With rows of 3 and 2 rows, a layer holds 6. Index 11 is in layer 1 with 5 left over; 5 / 3
    /// gives row 1 and the remainder 2 the place in the row, hence (1, 0.5, 2).
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(1, 0f, 0f, 1f)]
    [InlineData(2, 0f, 0f, 2f)]
    [InlineData(3, 1f, 0f, 0f)]
    [InlineData(5, 1f, 0f, 2f)]
    [InlineData(6, 0f, 0.5f, 0f)]
    [InlineData(11, 1f, 0.5f, 2f)]
    [InlineData(12, 0f, 1f, 0f)]
    public void PileSlots_FillARowAlongZ_RowsAlongX_ThenAHalfItemHigherLayer(int index, float x, float y, float z)
    {
        var pile = NewPile(3, 2, 1f, 20);
        for (int i = 0; i <= index; i++) Assert.True(pile.Shelf.SpawnCollectable(pile.Template, null));
        var item = pile.Shelf.shelfTransform.GetChild(index);
        Assert.Equal(new Vector3(x, y, z), item.LocalPosition);
        Assert.Equal(Quaternion.Identity, item.LocalRotation);
    }

    [Fact]
    public void FullPile_RefusesSpawnsAndPuts_AndAFreedTopSlotIsTakenAgain()
    {
        var pile = NewPile(3, 2, 1f, 10);
        for (int i = 0; i < 10; i++) pile.Shelf.SpawnCollectable(pile.Template, null);
        var loose = pile.NewIngredient(new Vector3(9, 9, 9));
        Assert.False(pile.Shelf.SpawnCollectable(pile.Template, null));
        Assert.False(pile.Shelf.PutIngredient(loose));
        Assert.Equal(10, pile.Shelf.shelfTransform.ChildCount);
        // A refused item must be left as it was, without a parent, so its carrier can keep it.
        Assert.Null(loose.Transform.Parent);

        var top = pile.Shelf.GetLastCollectable()!;
        Assert.Same(pile.Shelf.shelfTransform.GetChild(9).SceneObject, top.SceneObject);
        // GetLastCollectable does not detach the item; the slot becomes free only when the caller
        // moves it to another parent.
        top.Transform.SetParent(null);
        Assert.True(pile.Shelf.PutIngredient(loose));
        Assert.Same(pile.Shelf.shelfTransform, loose.Transform.Parent);
        // Slot 9 is in layer 1 with 3 left over, so row 1, place 0.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), loose.Transform.LocalPosition);
    }

    [Fact]
    public void SpawnWithStartPoint_FliesFromTheStartPoint_EasingOut_AndTakingTheGoodStopsItWhereItIs()
    {
        var pile = NewPile(2, 2, 0.5f, 8, new Vector3(10, 0, 0));
        var start = pile.Scene.CreateObject("truckBox", new Vector3(10, 2, -4)).Transform;
        pile.Shelf.SpawnCollectable(pile.Template, null);
        Assert.True(pile.Shelf.SpawnCollectable(pile.Template, start));
        var flying = pile.Shelf.shelfTransform.GetChild(1);
        // Slot 1 lies one item size of 0.5 along z from the holder at x = 10.
        var target = new Vector3(10, 0, 0.5f);
        Assert.Equal(start.Position, flying.Position);

        // 15 ticks are a quarter of a second, half of the half-second flight. Ease-out cubic gives
        // 1 - 0.5³ = 0.875, inside the range below.
        for (int i = 0; i < 15; i++) pile.Scene.Tick(Step);
        // Half the time gone: ease-out cubic has covered 7/8 of the way.
        float covered = Vector3.Distance(start.Position, flying.Position) / Vector3.Distance(start.Position, target);
        Assert.InRange(covered, 0.85f, 0.9f);

        var stoppedAt = flying.Position;
        Assert.Same(flying.SceneObject, pile.Shelf.GetLastCollectable()!.SceneObject);
        // These 30 ticks would be enough to finish the flight if it were still running. The item
        // stays a child of the shelf, so only its movement has stopped.
        for (int i = 0; i < 30; i++) pile.Scene.Tick(Step);
        Assert.Equal(stoppedAt, flying.Position);
        Assert.Same(pile.Shelf.shelfTransform, flying.Parent);

        var other = NewPile(2, 2, 0.5f, 8, new Vector3(10, 0, 0));
        other.Shelf.SpawnCollectable(other.Template, null);
        other.Shelf.SpawnCollectable(other.Template, start);
        // 40 ticks are about 0.67 seconds, longer than the flight, so an undisturbed item must
        // have arrived.
        for (int i = 0; i < 40; i++) other.Scene.Tick(Step);
        Assert.True(Vector3.Distance(target, other.Shelf.shelfTransform.GetChild(1).Position) < 1e-4f);
    }

    [Fact]
    public void PutIngredient_TakesTheSlotAtOnce_WithTheHoldersWorldRotation()
    {
        var pile = NewPile(2, 2, 0.5f, 8);
        // A quarter turn tells the holder's rotation apart from the identity that an unturned
        // holder would give.
        pile.Shelf.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var loose = pile.NewIngredient(new Vector3(3, 1, 3));
        Assert.True(pile.Shelf.PutIngredient(loose));
        Assert.Equal(Vector3.Zero, loose.Transform.LocalPosition);
        Assert.True(Rotations.Angle(pile.Shelf.Transform.Rotation, loose.Transform.LocalRotation) < 0.01f);
        Assert.Same(loose, pile.Shelf.GetLastCollectable());
        Assert.Null(NewPile(1, 1, 1f, 1).Shelf.GetLastCollectable());
    }

    sealed class Display
    {
        public Scene Scene = null!;
        public Shelf_ Shelf = null!;
        public SceneObject Template = null!;
        public Material[] Flavours = null!;

        public Product_ NewProduct(ProductType type, IngredientType flavour)
        {
            var obj = Scene.CreateObject("carried");
            // The model has two material slots; slot 1 is the one materialFlavorIndex names as the
            // flavour's.
            var rend = obj.AddBehaviour<MeshRenderer>().Configure(new Model("p").Add(MeshShape.Box, default, Vector3.One, 1), Flavours[0], Flavours[0]);
            var p = obj.AddBehaviour<Product_>();
            p.type = type;
            p.flavor = flavour;
            p.rend = rend;
            p.materialFlavorIndex = 1;
            return p;
        }
    }

    /// <summary>A donut shelf with six display holders of four models each.</summary>
    static Display NewDisplay()
    {
        var flavours = Enumerable.Range(0, 6).Select(i => new Material("flavour" + i, Color.White)).ToArray();
        // The shared static game has to be in place before the shelf is used, as its productColors
        // are where a sold product gets its flavour material.
        Game_.instance = new Game_ { productColors = flavours };
        var scene = TestScenes.New(seed: 7);
        var obj = scene.CreateObject("donutShelf");
        var display = new Display { Scene = scene, Flavours = flavours };
        var template = new SceneObject("donut");
        var trend = template.AddBehaviour<MeshRenderer>().Configure(new Model("p").Add(MeshShape.Box, default, Vector3.One, 1), flavours[0], flavours[0]);
        var tp = template.AddBehaviour<Product_>();
        tp.type = ProductType.Donut;
        tp.rend = trend;
        tp.materialFlavorIndex = 1;
        display.Template = template;

        var holders = new Transform[6];
        // A holder's index is the flavour's number, and so is its place in productQuantities.
        for (int f = 0; f < 6; f++)
        {
            var holder = scene.CreateObject("flavour" + f, new Vector3(f, 1, 0), obj.Transform);
            for (int i = 0; i < 4; i++)
            {
                var model = scene.CreateObject($"model{f}_{i}", new Vector3(f, 1, i * 0.3f), holder.Transform);
                // A scale other than 1 lets the sale test see that the sold product takes over the
                // model's scale.
                model.Transform.LocalScale = new Vector3(0.8f);
                model.AddBehaviour<Product_>().flavor = (IngredientType)f;
            }
            holders[f] = holder.Transform;
        }
        var shelf = obj.AddBehaviour<Shelf_>();
        shelf.shelfType = ShelfType.shelfProduct;
        shelf.shelfProductPrefab = template;
        shelf.productTransforms = holders;
        display.Shelf = shelf;
        scene.Begin();
        return display;
    }

    [Fact]
    public void Display_StartsHidden_StocksByFlavour_AndRefusesAFullFlavourOrAWrongType()
    {
        var d = NewDisplay();
        Assert.Equal(new int[6], d.Shelf.productQuantities);
        // Beginning the scene hides the models, so an empty shelf shows nothing although all its
        // models exist.
        Assert.All(d.Shelf.productTransforms, h => Assert.All(h.Children, c => Assert.False(c.SceneObject.ActiveSelf)));
        Assert.Null(d.Shelf.GetRandomLastProduct());

        var lollipop = d.NewProduct(ProductType.Lollipop, IngredientType.Orange);
        Assert.False(d.Shelf.PutProduct(lollipop));
        // Destruction is delayed, so a tick has to pass before a surviving product proves that the
        // shelf left it alone.
        d.Scene.Tick(Step);
        Assert.False(lollipop.SceneObject.IsDestroyed);

        for (int i = 0; i < 4; i++)
        {
            var donut = d.NewProduct(ProductType.Donut, IngredientType.Lemon);
            Assert.True(d.Shelf.PutProduct(donut));
            // An accepted product is used up: the shelf marks it for destruction and shows its
            // next model of that flavour instead.
            Assert.True(donut.SceneObject.IsDestroyPending);
            // Lemon is flavour 3, and its models appear in child order, one for each put.
            Assert.True(d.Shelf.productTransforms[3].GetChild(i).SceneObject.ActiveSelf);
        }
        Assert.Equal(new[] { 0, 0, 0, 4, 0, 0 }, d.Shelf.productQuantities);
        Assert.Equal(4, d.Shelf.totalProducts);

        var fifth = d.NewProduct(ProductType.Donut, IngredientType.Lemon);
        Assert.False(d.Shelf.PutProduct(fifth));
        d.Scene.Tick(Step);
        Assert.False(fifth.SceneObject.IsDestroyed);
        Assert.Equal(4, d.Shelf.totalProducts);
    }

    [Fact]
    public void RandomLastProduct_TakesOnlyFromStockedFlavours_HidingTheLastShownModel()
    {
        var d = NewDisplay();
        for (int i = 0; i < 2; i++) d.Shelf.PutProduct(d.NewProduct(ProductType.Donut, IngredientType.Orange));
        // Two oranges are stocked, so child 1 is the last model shown and must be the first to go.
        var shown = d.Shelf.productTransforms[1].GetChild(1);

        var sold = d.Shelf.GetRandomLastProduct()!;
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 0 }, d.Shelf.productQuantities);
        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.True(d.Shelf.productTransforms[1].GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(IngredientType.Orange, sold.flavor);
        Assert.Equal(ProductType.Donut, sold.type);
        Assert.Equal(4 * 2, sold.price);
        // The sold product wears orange's material in its flavour slot, although its template was
        // built with flavour 0 there.
        Assert.Same(d.Flavours[1], sold.rend.Materials[1]);
        Assert.Null(sold.Transform.Parent);
        // The product appears unparented exactly where the hidden model stood, so the swap from
        // model to real product does not jump.
        Assert.Equal(shown.Position, sold.Transform.Position);
        Assert.Equal(shown.LocalScale, sold.Transform.LocalScale);

        // Only one orange is left, so the random choice has a single outcome; after it the shelf
        // is empty and gives null.
        Assert.Equal(IngredientType.Orange, d.Shelf.GetRandomLastProduct()!.flavor);
        Assert.Null(d.Shelf.GetRandomLastProduct());
    }
}
