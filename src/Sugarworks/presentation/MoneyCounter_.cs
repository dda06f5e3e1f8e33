using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// The money counter's box grows to the right with the digits of the money, the coin staying in
/// its corner, so even the largest sum stays inside the box. It reads the money as a number, so
/// steady play makes no text for it.
/// </summary>
public sealed class MoneyCounter_ : Behaviour
{
    public Image? panel;
    public Image? coin;
    public Label? text;
    /// <summary>Digits the box holds at its own size.</summary>
    public int fittingDigits;
    /// <summary>How much wider, in pixels, each digit past <see cref="fittingDigits"/> makes the box.</summary>
    public float digitWidth;

    Vector2 panelSize, textSize, coinOffset;
    int shownDigits = -1;

    protected override void OnStart()
    {
        if (panel != null) panelSize = panel.Size;
        if (text != null) textSize = text.Size;
        if (coin != null) coinOffset = coin.Offset;
    }

    protected override void OnLateFrame()
    {
        int digits = Digits(Game_.instance.Money);
        if (digits == shownDigits) return;
        shownDigits = digits;
        float grow = Math.Max(0, digits - fittingDigits) * digitWidth;
        // The box grows from its left edge: the coin keeps its place by moving against the centre.
        if (panel != null) panel.Size = panelSize + new Vector2(grow, 0f);
        if (text != null) text.Size = textSize + new Vector2(grow, 0f);
        if (coin != null) coin.Offset = coinOffset - new Vector2(grow * 0.5f, 0f);
    }

    /// <summary>Decimal digits of a sum of money (0 has one; money is never negative).</summary>
    public static int Digits(int money)
    {
        int digits = 1;
        for (int m = money; m >= 10; m /= 10) digits++;
        return digits;
    }
}
