namespace Sugarworks.Platform;

/// <summary>Text on the screen, inside its element rectangle.</summary>
public sealed class Label : UiElement
{
    string text = "";
    int number;
    // The text is the digits of number, or will be at the next read (pending).
    bool showsNumber, numberPending;

    public string Text
    {
        get
        {
            if (numberPending)
            {
                text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                numberPending = false;
            }
            return text;
        }
        set
        {
            text = value;
            showsNumber = numberPending = false;
        }
    }

    /// <summary>
    /// Shows a whole number. A label that counts something often is written far more often than it is
    /// drawn (a run with no window never draws it), so its text is made at the next read, and
    /// only when the number is not the one shown.
    /// </summary>
    public void SetNumber(int value)
    {
        if (showsNumber && value == number) return;
        number = value;
        showsNumber = numberPending = true;
    }

    /// <summary>Height of the text in pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Outline { get; set; } = true;
}
