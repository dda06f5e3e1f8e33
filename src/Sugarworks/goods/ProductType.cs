namespace Sugarworks.Goods;

/// <summary>The kinds of candy the machines make, in machine order.</summary>
public enum ProductType
{
    Lollipop,
    Candy,
    Popsticle,
    Donut,
    ChocolateBar,
    GummyBear,
}
