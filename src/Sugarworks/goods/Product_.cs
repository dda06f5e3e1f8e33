using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Goods;

/// <summary>A candy: a product type, a flavour shown by one material slot, and the price a customer pays.</summary>
public sealed class Product_ : Collectable_
{
    public ProductType type;
    /// <summary>The product model's renderer; slot <see cref="materialFlavorIndex"/> of its list shows the flavour.</summary>
    public MeshRenderer rend = null!;
    /// <summary>Working copy of the renderer's material list.</summary>
    public Material[] updateMaterials = Array.Empty<Material>();
    public int materialFlavorIndex;
    public IngredientType flavor;
    /// <summary>Coins a customer pays for it.</summary>
    public int price;

    /// <summary>(type + 1) × (flavour + 1) coins; no curve or level enters it.</summary>
    public static int PriceOf(ProductType type, IngredientType flavor) => ((int)type + 1) * ((int)flavor + 1);

    public void UpdatePrice() => price = PriceOf(type, flavor);

    /// <summary>Sets the price and puts the flavour's material into the flavour slot.</summary>
    public void setFlavorMaterial()
    {
        UpdatePrice();
        // The working copy is refilled in place once it has the renderer's length.
        var current = rend.Materials;
        if (updateMaterials.Length != current.Length) updateMaterials = new Material[current.Length];
        Array.Copy(current, updateMaterials, current.Length);
        int f = (int)flavor;
        if (f < 0 || f > (int)IngredientType.Gold) return;
        var colors = Game_.instance.productColors;
        if (f >= colors.Length || materialFlavorIndex < 0 || materialFlavorIndex >= updateMaterials.Length) return;
        updateMaterials[materialFlavorIndex] = colors[f];
        rend.Materials = updateMaterials;
    }
}
