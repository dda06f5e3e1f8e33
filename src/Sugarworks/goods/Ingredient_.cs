using Sugarworks.Platform;

namespace Sugarworks.Goods;

/// <summary>An ingredient box or harvested fruit: a flavour and the pieces a machine turns into products.</summary>
public sealed class Ingredient_ : Collectable_
{
    public IngredientType type;
    /// <summary>Holder of the visible pieces; its child count is how many products the box yields. May be empty.</summary>
    public Transform? ingredientObjects;
    /// <summary>Set in the scene; nothing reads it.</summary>
    public float multiplier;
}
