using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class LabelTests
{
    /// <summary>A counting label makes its digits when read, once per value shown; a text set in between wins until the next number.</summary>
    [Fact]
    public void ANumberShowsAsItsDigits_MadeAtTheReadAndOnlyWhenItChanged()
    {
        var label = TestScenes.New().CreateObject("Money").AddBehaviour<Label>();
        Assert.Equal("", label.Text);

        label.SetNumber(40);
        string forty = label.Text;
        Assert.Equal("40", forty);
        label.SetNumber(40);
        Assert.Same(forty, label.Text);

        label.SetNumber(-7);
        label.SetNumber(1_234_567);
        Assert.Equal("1234567", label.Text);

        label.Text = "paused";
        label.SetNumber(1_234_567);
        Assert.Equal("1234567", label.Text);
        label.SetNumber(0);
        label.Text = "over";
        Assert.Equal("over", label.Text);
    }
}
