using System.Buffers;
using System.Text;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Production;

namespace Sugarworks.Game;

/// <summary>
/// The farm as the player left it: the goods on every rack and tray, each sale shelf's display,
/// the coins lying on each money pile and the character's stack. Written as
/// one JSON text with a version beside the progress record, and laid back onto the farm once the
/// saved buildings are shown. Every place is named by its building and tray in the layout
/// ("Truck_Strawberry/Rack", "Shelf_Lollipop"), never by a position in a list.
///
/// Text: {"version":1,"piles":{NAME:[RUN,...]},"displays":{NAME:[COUNT per flavour]},
/// "coins":{NAME:COUNT},"carried":[RUN,...]}. A RUN is [GOOD,COUNT]: that
/// many of one good in a row, bottom first, so a pile of one kind is one short entry; a GOOD is an
/// ingredient's flavour ("Honey") or a product and its flavour ("Lollipop/Honey"). Empty places
/// are left out.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes only into the stock's own buffer, kept for every save; there is nothing to release.")]
public sealed partial class FarmStock
{
    public const int Version = 1;
    /// <summary>
    /// Most coins restored onto one pile. A pile has no limit in play, but each coin is an object;
    /// a stored count above this is not a pile any game left.
    /// </summary>
    public const int MaxCoinsPerPile = 20_000;
    const char ProductSeparator = '/';

    static readonly string[] IngredientNames = Enum.GetNames<IngredientType>();
    static readonly string[] ProductNames = Enum.GetNames<ProductType>();

    /// <summary>"Lollipop/Honey" and the rest, made once rather than at every save.</summary>
    static readonly string[,] ProductFlavourNames = MakeProductFlavourNames();

    readonly ArrayBufferWriter<byte> buffer = new(2048);
    readonly Utf8JsonWriter json;
    readonly Game_ game;
    // The farm's places never change within a scene; looked up at the first save.
    Places? places;

    /// <summary>The stock of <paramref name="game"/>'s farm.</summary>
    public FarmStock(Game_ game)
    {
        this.game = game;
        json = new Utf8JsonWriter(buffer);
    }

    /// <summary>The stock of the running farm as the stored text.</summary>
    public string Capture() => Encoding.UTF8.GetString(CaptureUtf8());

    /// <summary>The stored text as UTF-8, in the stock's own buffer: valid until the next capture.</summary>
    public ReadOnlySpan<byte> CaptureUtf8()
    {
        var farm = places ??= new Places(game);
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        Write(json, game, farm);
        json.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>Looks up the farm's places now, at the load, so the first save in play looks up nothing.</summary>
    public void LookUpPlaces() => places ??= new Places(game);

    /// <summary>Writes the stock of the running farm as one JSON object (the stored text; the run report's "stock").</summary>
    public static void Write(Utf8JsonWriter w, Game_ game) => Write(w, game, new Places(game));

    static string[,] MakeProductFlavourNames()
    {
        var names = new string[ProductNames.Length, IngredientNames.Length];
        for (int p = 0; p < ProductNames.Length; p++)
            for (int f = 0; f < IngredientNames.Length; f++) names[p, f] = ProductNames[p] + ProductSeparator + IngredientNames[f];
        return names;
    }

    static void Write(Utf8JsonWriter w, Game_ game, Places places)
    {
        w.WriteStartObject();
        w.WriteNumber("version", Version);

        GatherHelpersHands(game, places);
        w.WriteStartObject("piles");
        foreach (var (name, pile) in places.piles)
        {
            int onPile = CountGoods(pile.shelfTransform);
            // What helpers carry goes back to the tray it came from, as far as the tray holds it.
            var back = places.handsBackTo.GetValueOrDefault(pile);
            int backCount = back == null ? 0 : Math.Clamp(pile.pileMaxQuantity - onPile, 0, back.Count);
            if (onPile + backCount == 0) continue;
            w.WriteStartArray(name);
            WriteGoods(w, pile.shelfTransform, back, backCount);
            w.WriteEndArray();
        }
        w.WriteEndObject();

        w.WriteStartObject("displays");
        foreach (var (name, shelf) in places.displays)
        {
            if (shelf.totalProducts == 0) continue;
            w.WriteStartArray(name);
            foreach (int n in shelf.productQuantities) w.WriteNumberValue(n);
            w.WriteEndArray();
        }
        w.WriteEndObject();

        w.WriteStartObject("coins");
        foreach (var (name, building) in places.buildings)
        {
            int coins = CountCoins(building);
            if (coins > 0) w.WriteNumber(name, coins);
        }
        w.WriteEndObject();

        w.WriteStartArray("carried");
        var holder = game.player?.collectablesHolder;
        if (holder != null) WriteGoods(w, holder, null, 0);
        w.WriteEndArray();

        w.WriteEndObject();
    }

    /// <summary>
    /// Lays the stored stock onto the farm, whose saved buildings are shown. The whole text is
    /// checked before anything is placed: a text that is damaged, from a newer game or out of
    /// range of this farm places nothing, and <paramref name="problem"/> says why.
    /// </summary>
    public static bool TryRestore(Game_ game, string text, out string? problem)
    {
        var places = new Places(game);
        var plan = new Plan();
        if (StoredJson.TryParse(text, out var doc))
        {
            using (doc) problem = Check(doc!.RootElement, places, plan, game);
        }
        else problem = "it is not readable JSON";
        if (problem != null) return false;
        plan.Apply(game);
        return true;
    }

    // ---- checking ----

    static string? Check(JsonElement root, Places places, Plan plan, Game_ game)
    {
        if (root.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
        if (!root.TryGetProperty("version", out var version)) return "it has no version";
        if (!StoredJson.Int(version, out int v)) return $"its version is {StoredJson.KindOf(version)}, not a number";
        if (v != Version) return $"it has version {v}, which this game does not read";

        if (root.TryGetProperty("piles", out var piles))
        {
            if (piles.ValueKind != JsonValueKind.Object) return "its piles are not an object";
            foreach (var entry in piles.EnumerateObject())
            {
                if (!places.piles.TryGetValue(entry.Name, out var pile)) return $"it names no pile of this farm ({StoredJson.Short(entry.Name)})";
                if (!pile.SceneObject.ActiveInHierarchy) return $"it has goods at a building not bought ({StoredJson.Short(entry.Name)})";
                int room = pile.pileMaxQuantity + (places.outputTrays.Contains(pile) ? Production.UpgradeGains.MachineItens : 0);
                var goods = new List<Good>();
                if (CheckGoods(entry.Value, places, goods, room) is string bad) return $"{bad} ({StoredJson.Short(entry.Name)})";
                plan.piles.Add((pile, goods));
            }
        }

        if (root.TryGetProperty("displays", out var displays))
        {
            if (displays.ValueKind != JsonValueKind.Object) return "its displays are not an object";
            foreach (var entry in displays.EnumerateObject())
            {
                if (!places.displays.TryGetValue(entry.Name, out var shelf)) return $"it names no sale shelf of this farm ({StoredJson.Short(entry.Name)})";
                if (!shelf.SceneObject.ActiveInHierarchy) return $"it stocks a sale shelf not bought ({StoredJson.Short(entry.Name)})";
                if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.GetArrayLength() > shelf.productTransforms.Length)
                    return $"its display counts do not fit the shelf ({StoredJson.Short(entry.Name)})";
                var counts = new int[shelf.productTransforms.Length];
                int f = 0;
                foreach (var count in entry.Value.EnumerateArray())
                {
                    if (!StoredJson.Int(count, out int n) || n < 0 || n > shelf.productTransforms[f].ChildCount)
                        return $"its display counts do not fit the shelf ({StoredJson.Short(entry.Name)})";
                    counts[f++] = n;
                }
                plan.displays.Add((shelf, counts));
            }
        }

        if (root.TryGetProperty("coins", out var coins))
        {
            if (coins.ValueKind != JsonValueKind.Object) return "its coins are not an object";
            foreach (var entry in coins.EnumerateObject())
            {
                if (!places.buildings.TryGetValue(entry.Name, out var building)) return $"it names no money pile of this farm ({StoredJson.Short(entry.Name)})";
                if (!building.SceneObject.ActiveInHierarchy) return $"it has coins at a building not bought ({StoredJson.Short(entry.Name)})";
                if (!StoredJson.Int(entry.Value, out int n)) return $"its coin count is {StoredJson.KindOf(entry.Value)}, not a whole number ({StoredJson.Short(entry.Name)})";
                if (n < 0 || n > MaxCoinsPerPile) return $"its coin count is out of range ({StoredJson.Short(entry.Name)})";
                plan.coins.Add((building, n));
            }
        }

        if (root.TryGetProperty("carried", out var carried))
        {
            if (game.player?.collectablesHolder == null) return "it has a carried stack but the farm has no character";
            // The character takes a good while it carries at most the carrying value.
            int most = game.upgrades.holdItensValue + 1;
            if (CheckGoods(carried, places, plan.carried, most) is string bad) return $"{bad} (carried)";
        }

        // The trees are not part of the stock: a restored tree grows again from nothing. A text from
        // before that still names their growth, which is passed over.
        return null;
    }

    /// <summary>Reads runs of goods into <paramref name="into"/>, refusing more than <paramref name="room"/> before making any.</summary>
    static string? CheckGoods(JsonElement list, Places places, List<Good> into, int room)
    {
        if (list.ValueKind != JsonValueKind.Array) return "its goods are not a list";
        long total = 0;
        foreach (var run in list.EnumerateArray())
        {
            if (!StoredJson.ListOf(run, 2)) return "a run of goods is not [good, count]";
            if (!StoredJson.Text(run[0], out string good)) return "a good is not a name";
            if (!StoredJson.Int(run[1], out int count) || count < 1) return "a run of goods has no count";
            if (places.GoodOf(good) is not Good known) return $"it has a good this farm does not make: {StoredJson.Short(good)}";
            total += count;
            if (total > room) return $"it has more goods than the {room} that fit";
            for (int i = 0; i < count; i++) into.Add(known);
        }
        return null;
    }

    // ---- placing ----

    /// <summary>What a checked text places; each good is given as the template of its kind, a product with its flavour set on the copy.</summary>
    sealed class Plan
    {
        public readonly List<(Shelf_ pile, List<Good> goods)> piles = new();
        public readonly List<(Shelf_ shelf, int[] counts)> displays = new();
        public readonly List<(Building_ building, int coins)> coins = new();
        public readonly List<Good> carried = new();

        public void Apply(Game_ game)
        {
            foreach (var (pile, goods) in piles)
            {
                // An output tray of a machine with capacity bought holds more than its scene limit.
                if (pile.pileMaxQuantity < goods.Count) pile.pileMaxQuantity = goods.Count;
                foreach (var good in goods)
                {
                    if (!pile.SpawnCollectable(good.Template, null)) break;
                    SetFlavour(pile.shelfTransform.GetChild(pile.shelfTransform.ChildCount - 1).SceneObject.GetBehaviour<Collectable_>(), good);
                }
            }

            foreach (var (shelf, counts) in displays)
                for (int f = 0; f < counts.Length; f++)
                {
                    var holder = shelf.productTransforms[f];
                    for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SceneObject.SetActive(i < counts[f]);
                    shelf.productQuantities[f] = counts[f];
                }

            foreach (var (building, n) in coins) LayCoins(game, building, n);

            if (carried.Count > 0) Carry(game, game.player, carried);
        }

        static void LayCoins(Game_ game, Building_ building, int n)
        {
            var pile = building.moneyPoint;
            for (int i = 0; i < n; i++) game.Scene.Instantiate(game.moneyPrefab, pile.Position, pile.Rotation, pile);
            building.pileQuantity = pile.ChildCount;
            building.ReorganizeMoneyPile();
        }

        static void Carry(Game_ game, Player_ player, List<Good> goods)
        {
            var holder = player.collectablesHolder!;
            foreach (var good in goods)
            {
                var copy = game.Scene.Instantiate(good.Template.SceneObject, holder);
                copy.Transform.LocalPosition = new System.Numerics.Vector3(0f, Player_.StackSpacing * player.collectableQuantity, 0f);
                copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                var made = copy.GetBehaviour<Collectable_>();
                SetFlavour(made, good);
                if (made is Ingredient_ ingredient) player.ingredients.Add(ingredient);
                else if (made is Product_ product) player.products.Add(product);
                player.collectableQuantity++;
            }
            player.animator?.SetBool(Player_.CarryingParameter, true);
        }

        static void SetFlavour(Collectable_? made, Good good)
        {
            if (made is not Product_ product) return;
            product.flavor = good.Flavour;
            product.setFlavorMaterial();
        }
    }

    // ---- naming ----

    static int CountGoods(Transform holder)
    {
        int n = 0;
        for (int i = 0; i < holder.ChildCount; i++)
            if (AsGood(holder.GetChild(i)) != null) n++;
        return n;
    }

    static Collectable_? AsGood(Transform t) =>
        t.SceneObject.IsDestroyPending ? null : t.SceneObject.GetBehaviour<Collectable_>();

    /// <summary>The holder's goods bottom first, then the first <paramref name="moreCount"/> of <paramref name="more"/>, as runs.</summary>
    static void WriteGoods(Utf8JsonWriter w, Transform holder, List<Product_>? more, int moreCount)
    {
        string? name = null;
        int count = 0;
        int total = holder.ChildCount + moreCount;
        for (int i = 0; i < total; i++)
        {
            var good = i < holder.ChildCount ? AsGood(holder.GetChild(i)) : more![i - holder.ChildCount];
            string? next = good switch
            {
                Ingredient_ ingredient => NameOf(ingredient.type),
                Product_ product => NameOf(product.type, product.flavor),
                _ => null,
            };
            if (next == null) continue;
            if (next != name)
            {
                WriteRun(w, name, count);
                name = next;
                count = 0;
            }
            count++;
        }
        WriteRun(w, name, count);
    }

    /// <summary>
    /// Helpers are hired anew at every start with empty hands, so what they carry when the game
    /// stops is counted back onto the output tray of the machine that made it.
    /// </summary>
    static void GatherHelpersHands(Game_ game, Places places)
    {
        foreach (var list in places.handsBackTo.Values) list.Clear();
        // Hired helpers stand at the scene's root in the order they were hired, the order a walk
        // of the scene meets them in; the list spares every save that walk.
        var helpers = game.HiredHelpers;
        for (int h = 0; h < helpers.Count; h++)
        {
            var helper = helpers[h];
            var hands = helper.productsHolder;
            if (hands == null || helper.SceneObject.IsDestroyPending || helper.SceneObject.IsDestroyed) continue;
            for (int i = 0; i < hands.ChildCount; i++)
                // Looked up by kind in an array: a dictionary keyed by the kind makes its comparer at the first lookup.
                if (AsGood(hands.GetChild(i)) is Product_ product && places.trayOf[(int)product.type] is { } tray)
                    places.handsBackTo[tray].Add(product);
        }
    }

    static void WriteRun(Utf8JsonWriter w, string? name, int count)
    {
        if (name == null) return;
        w.WriteStartArray();
        w.WriteStringValue(name);
        w.WriteNumberValue(count);
        w.WriteEndArray();
    }

    static int CountCoins(Building_ building)
    {
        var pile = building.moneyPoint;
        if (pile == null) return 0;
        int n = 0;
        for (int i = 0; i < pile.ChildCount; i++)
            if (!pile.GetChild(i).SceneObject.IsDestroyPending) n++;
        return n;
    }

    static string NameOf(IngredientType t) => (int)t >= 0 && (int)t < IngredientNames.Length ? IngredientNames[(int)t] : ((int)t).ToString(System.Globalization.CultureInfo.InvariantCulture);
    static string NameOf(ProductType t, IngredientType f) =>
        (uint)t < (uint)ProductNames.Length && (uint)f < (uint)IngredientNames.Length ? ProductFlavourNames[(int)t, (int)f] : NameOf(t) + ProductSeparator + NameOf(f);

    static string NameOf(ProductType t) => (int)t >= 0 && (int)t < ProductNames.Length ? ProductNames[(int)t] : ((int)t).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One stored good: the template it is copied from and, for a product, the flavour the copy gets.</summary>
    readonly record struct Good(Collectable_ Template, IngredientType Flavour);
}
