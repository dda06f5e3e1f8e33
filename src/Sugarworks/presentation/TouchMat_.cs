using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Presentation;

/// <summary>
/// A floor mat showing where the character must stand to work at its object: it covers the ground
/// under the object's touch volume, and lights while the character stands in that volume and a
/// transfer or purchase is possible there (goods to take and room to carry them, an ingredient for
/// a machine, a product the shelf still shows, something to throw away, money for the price), and
/// while goods or coins are moving there: the last good of a tray, a full stack's last take, the
/// coins of a pile as they fly off.
/// </summary>
public sealed class TouchMat_ : Behaviour
{
    /// <summary>
    /// How long a move keeps the mat lit, in seconds: longer than the transfers' cooldown, so steady
    /// work shows as one light, and as long as collected coins fly.
    /// </summary>
    public const float WorkGlowSeconds = Player_.MoneyFlightSeconds;

    /// <summary>The mat's renderer, a flat pad scaled to the volume's footprint.</summary>
    public MeshRenderer? mat;
    /// <summary>The mat's look while nothing can happen on it, and while something can.</summary>
    public Material? idle, lit;

    Player_? standing;
    TriggerVolume? volume;
    bool isLit;
    // What the mat serves, looked up once: asked every frame while the character stands here.
    Shelf_? shelf;
    BuildingPoint_? point;
    UpgradePoint_? upgrade;
    bool servedFound;

    /// <summary>The character stands in the volume.</summary>
    public bool Occupied => standing != null;
    /// <summary>The mat shows its lit look.</summary>
    public bool IsLit => isLit;

    protected override void OnTriggerStart(SceneObject other)
    {
        var player = other.GetBehaviour<Player_>();
        if (player != null) standing = player;
    }

    protected override void OnTriggerStop(SceneObject other)
    {
        if (standing != null && other == standing.SceneObject) standing = null;
    }

    protected override void OnDisable()
    {
        // A switched-off volume drops its pairs without a stop.
        standing = null;
        Show(false);
    }

    protected override void OnStart() => volume = GetBehaviour<TriggerVolume>();

    protected override void OnFrame()
    {
        // A volume switched off (a bought machine's point closing) drops its pairs without a stop.
        if (volume != null && !volume.Enabled) standing = null;
        Show((standing != null && standing.IsActiveAndEnabled && CanWorkHere(standing)) || Working());
    }

    /// <summary>The character moved goods or coins here a moment ago (it may already have walked off a pile it emptied).</summary>
    bool Working()
    {
        var player = Game_.instance?.player;
        return player != null && player.WorkedAt(SceneObject, WorkGlowSeconds);
    }

    void Show(bool on)
    {
        if (on == isLit || mat == null) return;
        isLit = on;
        mat.Material = on ? lit : idle;
    }

    /// <summary>Whether standing here would move a good or buy something for <paramref name="player"/> now.</summary>
    public bool CanWorkHere(Player_ player)
    {
        FindServed();
        if (shelf != null && CanUseShelf(shelf, player)) return true;
        if (Tag == PlayerCarrying.RecycleTag) return player.collectableQuantity > 0;
        var game = Game_.instance;
        if (game == null) return false;
        if (point != null) return point.IsActiveAndEnabled && game.Money >= point.price;
        if (upgrade != null) return !upgrade.levelMax && game.Money >= upgrade.price;
        return false;
    }

    void FindServed()
    {
        if (servedFound) return;
        servedFound = true;
        shelf = GetBehaviour<Shelf_>();
        point = GetBehaviour<BuildingPoint_>();
        upgrade = GetBehaviour<UpgradePoint_>();
    }

    static bool CanUseShelf(Shelf_ shelf, Player_ player)
    {
        switch (shelf.shelfType)
        {
            case ShelfType.toTake:
                var game = Game_.instance;
                return shelf.shelfTransform.ChildCount > 0 && game != null && player.collectableQuantity <= game.upgrades.holdItensValue;
            case ShelfType.toPutIngredient:
            case ShelfType.machine:
                return player.ingredients.Count > 0 && shelf.shelfTransform.ChildCount < shelf.pileMaxQuantity;
            case ShelfType.shelfProduct:
                return HasRoomFor(shelf, player.products);
            default:
                return false;
        }
    }

    /// <summary>Whether one of the carried products is of the shelf's kind and its flavour still has a hidden display place.</summary>
    static bool HasRoomFor(Shelf_ shelf, List<Product_> products)
    {
        var sold = shelf.shelfProductPrefab?.GetBehaviour<Product_>();
        if (sold == null) return false;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            int f = (int)p.flavor;
            if (p.type != sold.type || f < 0 || f >= shelf.productTransforms.Length || f >= shelf.productQuantities.Length) continue;
            if (shelf.productQuantities[f] < shelf.productTransforms[f].ChildCount) return true;
        }
        return false;
    }
}
