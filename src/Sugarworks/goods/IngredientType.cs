namespace Sugarworks.Goods;

/// <summary>The flavour of a good; ingredients and products share this numbering.</summary>
public enum IngredientType
{
    Strawberry,
    Orange,
    Honey,
    Lemon,
    Blueberry,
    Gold,
}
