using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class JsonRecordsTests
{
    [Fact]
    public void WritesCompactly_InDeclarationOrder_AndReadsBack()
    {
        var record = new RecordEnvelope { money = 250, counts = { shelves = 2, machines = 1 }, note = "say \"hi\" 🍬" };

        string text = JsonRecords.Write(record, RecordJsonContext.Default.RecordEnvelope);

        Assert.Equal("{\"money\":250,\"counts\":{\"shelves\":2,\"machines\":1,\"maxLevel\":10},\"note\":\"say \\u0022hi\\u0022 \\uD83C\\uDF6C\"}", text);
        Assert.True(JsonRecords.TryRead(text, RecordJsonContext.Default.RecordEnvelope, out var back));
        Assert.Equal(250, back!.money);
        Assert.Equal((2, 1, 10), (back.counts.shelves, back.counts.machines, back.counts.maxLevel));
        Assert.Equal(record.note, back.note);
    }

    [Fact]
    public void ReadingMatchesByKey_IgnoresUnknownKeys_AndKeepsDefaultsForMissingOnes()
    {
        const string text = "{\"counts\":{\"machines\":3,\"extra\":1},\"future\":[1,2],\"money\":7}";

        Assert.True(JsonRecords.TryRead(text, RecordJsonContext.Default.RecordEnvelope, out var back));

        Assert.Equal(7, back!.money);
        Assert.Equal(3, back.counts.machines);
        Assert.Equal(0, back.counts.shelves);
        Assert.Equal(10, back.counts.maxLevel);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("{\"money\":1.5}")]
    [InlineData("{\"money\":1")]
    [InlineData("[1,2]")]
    public void BadTextIsRefused(string? text)
    {
        Assert.False(JsonRecords.TryRead(text, RecordJsonContext.Default.RecordEnvelope, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void AContextWithoutFieldsIsRefused()
    {
        Assert.Throws<ArgumentException>(() => JsonRecords.Write(new RecordEnvelope(), FieldlessJsonContext.Default.RecordEnvelope));
        Assert.Throws<ArgumentException>(() => JsonRecords.TryRead("{}", FieldlessJsonContext.Default.RecordEnvelope, out _));
    }
}
