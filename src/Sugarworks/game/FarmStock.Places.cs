using System.Text;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Helpers;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Production;

namespace Sugarworks.Game;

public sealed partial class FarmStock
{
    /// <summary>Every named place of the farm and the templates of its goods, looked up once per save or restore.</summary>
    sealed class Places
    {
        public readonly Dictionary<string, Shelf_> piles = new(StringComparer.Ordinal);
        public readonly HashSet<Shelf_> outputTrays = new();
        /// <summary>The output tray of the machine that makes each kind of product, by kind.</summary>
        public readonly Shelf_?[] trayOf = new Shelf_?[ProductNames.Length];
        /// <summary>Products the helpers carry, by the tray they go back to; filled afresh at each write.</summary>
        public readonly Dictionary<Shelf_, List<Product_>> handsBackTo = new();
        public readonly Dictionary<string, Shelf_> displays = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Building_> buildings = new(StringComparer.Ordinal);
        readonly Dictionary<IngredientType, Ingredient_> ingredients = new();
        readonly Dictionary<ProductType, Product_> products = new();

        public Places(Game_ game)
        {
            var manager = game.buildingsManager;
            if (manager == null) return;
            foreach (var b in manager.shelves)
            {
                AddBuilding(b);
                var shelf = b.GetBehaviour<Shelf_>();
                if (shelf != null) displays.TryAdd(b.SceneObject.Name, shelf);
            }
            int handsRoom = MostCarriedByHelpers(game);
            foreach (var b in manager.machines)
            {
                AddBuilding(b);
                var machine = b.GetBehaviour<Machine_>();
                if (machine == null) continue;
                AddPile(b, machine.inShelf);
                AddPile(b, machine.outShelf);
                outputTrays.Add(machine.outShelf);
                if (machine.product != null)
                {
                    products.TryAdd(machine.product.type, machine.product);
                    trayOf[(int)machine.product.type] ??= machine.outShelf;
                    handsBackTo.TryAdd(machine.outShelf, new List<Product_>(handsRoom));
                }
            }
            foreach (var b in manager.trucks)
            {
                AddBuilding(b);
                var truck = b.GetBehaviour<Truck_>();
                if (truck == null) continue;
                AddPile(b, truck.shelf);
                if (truck.ingredient != null) ingredients.TryAdd(truck.ingredient.type, truck.ingredient);
            }
            foreach (var list in new[] { manager.strawberryTrees, manager.orangeTrees, manager.blueberryTrees })
                foreach (var b in list)
                {
                    AddBuilding(b);
                    var tree = b.GetBehaviour<Plant_>();
                    if (tree == null) continue;
                    if (tree.ingredientBox != null) ingredients.TryAdd(tree.ingredientBox.type, tree.ingredientBox);
                }
        }

        // Every helper the farm can hire, each with its hands full of products of one kind.
        static int MostCarriedByHelpers(Game_ game)
        {
            int hands = game.helperPrefab?.GetBehaviour<HelperAi_>() is { } helper ? helper.capacity + 1 : 0;
            return game.upgrades.TopLevel * hands;
        }

        void AddBuilding(Building_ b) => buildings.TryAdd(b.SceneObject.Name, b);

        void AddPile(Building_ b, Shelf_? pile)
        {
            if (pile != null) piles.TryAdd(b.SceneObject.Name + "/" + pile.SceneObject.Name, pile);
        }

        /// <summary>The template a stored good is made from; null for a name this farm has no source of.</summary>
        public Good? GoodOf(string good)
        {
            int cut = good.IndexOf(ProductSeparator);
            if (cut < 0)
                return TryName(good, IngredientNames, out IngredientType flavour) && ingredients.TryGetValue(flavour, out var box) ? new Good(box, flavour) : null;
            if (!TryName(good[..cut], ProductNames, out ProductType type) || !TryName(good[(cut + 1)..], IngredientNames, out IngredientType f)) return null;
            return products.TryGetValue(type, out var product) ? new Good(product, f) : null;
        }

        // Names only, exactly as written: no numbers, no other case.
        public static bool TryName<T>(string name, string[] names, out T value) where T : struct, Enum =>
            Enum.TryParse(name, ignoreCase: false, out value) && Array.IndexOf(names, name) >= 0;
    }
}
