/*
 * Measures how far apart the flavour colours and crate colours lie, using a perceptual distance
 * instead of raw RGB. Lab converts a colour, Difference takes the distance between two, and Pairs
 * supplies the flavour pairs to compare.
 */
using Sugarworks.Content;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Goods;

/// <summary>Goods of different flavours must be told apart at a glance, on the shelves and in their crates.</summary>
public class FlavourColourTests
{
    /// <summary>Colour difference as the eye sees it: distance in CIE L*a*b* (D65), where about 2 is barely visible.</summary>
    static double Difference(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// Takes channels from 0 to 1. X and Z are divided by the white point so that white comes out
    /// near l = 100 with a and b near 0; Y needs no division because its weights add up to 1.
    /// </summary>
    static (double l, double a, double b) Lab(Color c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double r = Linear(c.R), g = Linear(c.G), bl = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * bl) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * bl;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * bl) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// Yields each unordered pair once and never a flavour with itself, whose distance of 0 would
    /// fail every limit.
    /// </summary>
    static IEnumerable<(IngredientType, IngredientType)> Pairs()
    {
        var all = Enum.GetValues<IngredientType>();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++) yield return (all[i], all[j]);
    }

    [Fact]
    public void EveryTwoFlavoursDifferClearly()
    {
        // The palette is indexed by the flavour's number, so the lengths must match before the
        // lookups below.
        Assert.Equal(Enum.GetValues<IngredientType>().Length, FarmPalette.Flavours.Length);
        foreach (var (a, b) in Pairs())
        {
            double d = Difference(FarmPalette.Flavours[(int)a], FarmPalette.Flavours[(int)b]);
            Assert.True(d >= 40, $"{a} and {b} differ by only {d:F0}");
        }
    }

    [Fact]
    public void CratesWearTheirFlavour_AndStandOutFromTheRackTheyWaitOn()
    {
        var models = new FarmModels();
        var world = new FarmWorld();
        // The honey truck's rack plate supplies the rack colour for all flavours.
        var rack = world.Object("Truck_Honey").Transform.Find("Rack")!.Find("Plate")!.SceneObject.GetBehaviour<MeshRenderer>()!.Materials[0].Color;
        foreach (var (a, b) in Pairs())
        {
            var ca = models.CrateMaterials(a);
            var cb = models.CrateMaterials(b);
            double body = Difference(ca[0].Color, cb[0].Color);
            Assert.True(body >= 20, $"{a} and {b} crates differ by only {body:F0}");
        }
        foreach (var f in Enum.GetValues<IngredientType>())
        {
            var crate = models.CrateMaterials(f);
            // The second material must be the shared flavour material itself, not an equal copy.
            Assert.Same(models.FlavourMaterials[(int)f], crate[1]);
            double fromRack = Difference(crate[0].Color, rack);
            Assert.True(fromRack >= 15, $"a {f} crate is only {fromRack:F0} from its rack");
        }
    }
}
