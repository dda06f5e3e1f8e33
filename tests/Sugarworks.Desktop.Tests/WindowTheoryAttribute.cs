namespace Sugarworks.Desktop.Tests;

/// <summary>A table of cases that each open a real window; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = WindowFactAttribute.SkipReason(tools);
}
