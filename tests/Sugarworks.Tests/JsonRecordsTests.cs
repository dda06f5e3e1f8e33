/*
 * Checks how records are turned into JSON text and back through source-generated contexts. Text
 * from the plain writer is pinned down exactly, then serves as the measure for the variant that
 * reuses a writer and buffer. Reading is tested for missing and unknown keys and for bad input,
 * which yields false and null, while a context that lacks field information raises an exception
 * instead.
 */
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
    public void TheReusedWriterWritesTheSameText_EachTimeFromAnEmptyBuffer()
    {
        // Eight bytes cannot hold even the first record, so the buffer has to grow while in use.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(8);
        using var writer = new System.Text.Json.Utf8JsonWriter(buffer);
        // The short second record follows a longer one, so bytes left over from the first would
        // show; the third then outgrows both.
        foreach (var record in new[]
        {
            new RecordEnvelope { money = 250, counts = { shelves = 2, machines = 1 }, note = "say \"hi\" 🍬" },
            new RecordEnvelope { money = 3 },
            new RecordEnvelope { money = int.MaxValue, note = new string('x', 300) },
        })
        {
            string expected = JsonRecords.Write(record, RecordJsonContext.Default.RecordEnvelope);
            var utf8 = JsonRecords.WriteUtf8(record, RecordJsonContext.Default.RecordEnvelope, writer, buffer);
            Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(utf8));
        }
        Assert.Throws<ArgumentException>(() => JsonRecords.WriteUtf8(new RecordEnvelope(), FieldlessJsonContext.Default.RecordEnvelope, writer, buffer));
    }

    [Fact]
    public void ReadingMatchesByKey_IgnoresUnknownKeys_AndKeepsDefaultsForMissingOnes()
    {
        // The keys come in another order than the fields, and shelves and maxLevel are absent, so
        // they keep their defaults 0 and 10.
        const string text = "{\"counts\":{\"machines\":3,\"extra\":1},\"future\":[1,2],\"money\":7}";

        Assert.True(JsonRecords.TryRead(text, RecordJsonContext.Default.RecordEnvelope, out var back));

        Assert.Equal(7, back!.money);
        Assert.Equal(3, back.counts.machines);
        Assert.Equal(0, back.counts.shelves);
        Assert.Equal(10, back.counts.maxLevel);
    }

    /// <summary>
    /// Some cases are well-formed JSON yet no record: a bare null, an array, and a text or fraction
    /// where money needs a whole number.
    /// </summary>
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
        // The text is valid here, so the exception can come only from the context.
        Assert.Throws<ArgumentException>(() => JsonRecords.TryRead("{}", FieldlessJsonContext.Default.RecordEnvelope, out _));
    }
}
