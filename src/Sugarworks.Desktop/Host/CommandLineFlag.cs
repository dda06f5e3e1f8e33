namespace Sugarworks.Desktop.Host;

/// <summary>
/// One row of the command line's table: how the flag is shown in the help (its names and the
/// value they take: "--seconds S", "--autopilot [PROFILE]" for an optional value, "--width W,
/// --height H" for two flags of one row), its help (lines split by '\n'), and what it does with
/// what it was given: null when that was fine, else the message that says what is wrong.
/// </summary>
public sealed record CommandLineFlag(string Shown, string Help, Func<Options, CommandLineFlag.Given, string?> Apply)
{
    /// <summary>What a flag was given: its name as typed, its value (null when none followed), and the end of a message about a missing or bad value.</summary>
    public readonly record struct Given(string Name, string? Value, string Not);

    /// <summary>Another name the flag is known by, not shown in the help ("-h").</summary>
    public string? Alias { get; init; }

    /// <summary>The flag names of the row: the first word of each part of <see cref="Shown"/>.</summary>
    public IEnumerable<string> Names => Shown.Split(", ").Select(part => part.Split(' ')[0]);

    /// <summary>The flag takes a value: its shown form names one.</summary>
    public bool TakesValue => Shown.Split(", ")[0].Contains(' ', StringComparison.Ordinal);

    /// <summary>The value may be left out ("--autopilot [PROFILE]").</summary>
    public bool ValueOptional => Shown.Contains(" [", StringComparison.Ordinal);

    /// <summary>A flag that takes no value and sets something.</summary>
    public static CommandLineFlag Switch(string shown, string help, Action<Options> set) =>
        new(shown, help, (o, _) =>
        {
            set(o);
            return null;
        });
}
