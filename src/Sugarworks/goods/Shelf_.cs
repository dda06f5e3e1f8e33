using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Goods;

/// <summary>
/// The one store of goods: a pile of children of <see cref="shelfTransform"/> laid out in rows,
/// columns and layers and taken from the top, or (sale shelves) a display of pre-placed hidden
/// product models per flavour, shown one by one as products are stocked.
/// </summary>
public sealed class Shelf_ : Behaviour
{
    /// <summary>Seconds a spawned good flies from its start point onto the pile.</summary>
    public const float SpawnFlightSeconds = 0.5f;

    /// <summary>Items per row, along the holder's local z axis.</summary>
    public int widthPile;
    /// <summary>Rows per layer, along the holder's local x axis.</summary>
    public int lenghtPile;
    public int pileMaxQuantity;
    /// <summary>Spacing of items and rows in scene units; layers rise by half of it.</summary>
    public float itemSize;
    public ShelfType shelfType;
    /// <summary>The pile's holder; the shelf's own transform when left empty.</summary>
    public Transform shelfTransform = null!;
    /// <summary>Sale shelves: template of the product sold here; its type is the only one accepted.</summary>
    public SceneObject? shelfProductPrefab;
    /// <summary>Sale shelves: one display holder per flavour, indexed by flavour.</summary>
    public Transform[] productTransforms = Array.Empty<Transform>();
    /// <summary>Sale shelves: how many display models of each flavour are shown.</summary>
    public int[] productQuantities = Array.Empty<int>();

    public int totalProducts
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < productQuantities.Length; i++) sum += productQuantities[i];
            return sum;
        }
    }

    /// <summary>Local place of the item with index <paramref name="n"/>: rows along z, rows stacked along x, layers half an item up.</summary>
    public static Vector3 PileSlot(int n, int width, int length, float size) => new(
        size * (n / width % length),
        size * (n / (width * length)) * 0.5f,
        size * (n % width));

    Vector3 SlotOf(int n) => PileSlot(n, widthPile, lenghtPile, itemSize);

    protected override void OnCreate()
    {
        productQuantities = new int[productTransforms.Length];
        foreach (var holder in productTransforms)
            for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SceneObject.SetActive(false);
        shelfTransform ??= Transform;
    }

    protected override void OnStart() => ReservePile();

    /// <summary>Room in the pile's holder for a full pile, made before play, so a filling pile does not grow it.</summary>
    public void ReservePile() => shelfTransform.ReserveChildren(pileMaxQuantity);

    /// <summary>The top good, with its tweens stopped where they are; it stays in the pile until the caller re-parents it.</summary>
    public Collectable_? GetLastCollectable()
    {
        int n = shelfTransform.ChildCount;
        if (n == 0) return null;
        var top = shelfTransform.GetChild(n - 1).SceneObject;
        Scene.Tweens.CancelAll(top);
        return top.GetBehaviour<Collectable_>();
    }

    /// <summary>Hides the last shown model of a random stocked flavour and hands out a fresh copy of the shelf's product in that flavour.</summary>
    public Product_? GetRandomLastProduct()
    {
        if (totalProducts <= 0 || shelfProductPrefab == null) return null;
        int a;
        do a = Scene.Random.Range(0, productQuantities.Length);
        while (productQuantities[a] == 0);

        productQuantities[a]--;
        var display = productTransforms[a].GetChild(productQuantities[a]);
        var copy = Scene.Instantiate(shelfProductPrefab);
        copy.Transform.Position = display.Position;
        copy.Transform.LocalScale = display.LocalScale;
        var product = copy.GetBehaviour<Product_>()!;
        var shown = display.SceneObject.GetBehaviour<Product_>();
        product.flavor = shown != null ? shown.flavor : (IngredientType)a;
        product.setFlavorMaterial();
        display.SceneObject.SetActive(false);
        return product;
    }

    /// <summary>
    /// Adds a copy of <paramref name="collectable"/> at the next slot; with a start point it flies there
    /// from the start point. False, and nothing made, when the pile is full.
    /// </summary>
    public bool SpawnCollectable(Collectable_ collectable, Transform? startPoint)
    {
        int n = shelfTransform.ChildCount;
        if (n >= pileMaxQuantity) return false;
        var copy = Scene.Instantiate(collectable.SceneObject, shelfTransform.Position, shelfTransform.Rotation, shelfTransform);
        copy.Transform.LocalRotation = Quaternion.Identity;
        var slot = SlotOf(n);
        if (startPoint != null)
        {
            copy.Transform.Position = startPoint.Position;
            Scene.Tweens.Move(copy.Transform, shelfTransform.Position + slot, SpawnFlightSeconds).SetEase(Ease.OutCubic);
        }
        else
        {
            copy.Transform.LocalPosition = slot;
        }
        return true;
    }

    /// <summary>Puts a carried ingredient on the next slot at once; false when the pile is full.</summary>
    public bool PutIngredient(Collectable_ collectable)
    {
        int n = shelfTransform.ChildCount;
        if (n >= pileMaxQuantity) return false;
        var t = collectable.Transform;
        t.SetParent(shelfTransform, keepWorldPose: true);
        t.LocalPosition = SlotOf(n);
        t.LocalRotation = shelfTransform.Rotation;
        return true;
    }

    /// <summary>Shows the next display model of the product's flavour and destroys the product; false for a wrong type or a full flavour.</summary>
    public bool PutProduct(Product_ product)
    {
        var sold = shelfProductPrefab?.GetBehaviour<Product_>();
        if (sold == null || product.type != sold.type) return false;
        int f = (int)product.flavor;
        if (f < 0 || f >= productTransforms.Length) return false;
        var holder = productTransforms[f];
        if (productQuantities[f] >= holder.ChildCount) return false;
        holder.GetChild(productQuantities[f]).SceneObject.SetActive(true);
        productQuantities[f]++;
        Scene.Destroy(product.SceneObject);
        return true;
    }
}
