/*
 * Checks the settings store against real files in a temporary folder that each test makes for
 * itself. The usual path is to open a store, set values, flush, then open a second store on the
 * same folder to see what reached the disk. Flush only hands the values to a writer, so tests that
 * look at the file use FlushNow from the end, which also waits. Further groups cover failed
 * writes, damaged files moved aside under a dated name, leftover temporary files, and text given
 * as UTF-8, including how much memory that path allocates.
 */
using System.Text;
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class FileSettingsStoreTests
{
    /// <summary>
    /// Passed to Open as the current time, so the name of a damaged copy is known beforehand: 5
    /// March 2024, 07:08:09 becomes 20240305-070809 in DamagedName. The two must be changed
    /// together.
    /// </summary>
    static readonly DateTime OpenedAt = new(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);
    const string DamagedName = "settings.json.damaged-20240305-070809";

    [Fact]
    public void ValuesSurviveAReopen_WithTheirKindsAndInInsertionOrder()
    {
        using var dir = new TempFolder();
        var store = FileSettingsStore.Open(dir.Path);
        // Mixes characters that JSON has to escape, a nul, and letters of two, three and four
        // UTF-8 bytes; the emoji is also a surrogate pair in the string.
        string tricky = "quote \" backslash \\ slash / newline \n tab \t nul \0 accents éü 糖 emoji 🍭 </script>";
        store.SetString("saveObject", "{\"money\":40}");
        store.SetInt("currentLevel", 3);
        store.SetString("tricky", tricky);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("empty", "");
        store.SetString("removed", "x");
        // Set and deleted before any flush, so the key must leave no trace in the file.
        store.DeleteKey("removed");
        store.SetInt("step0", 1);
        // The key was first set as the int 3. It changes kind here but must keep its second place
        // in the file.
        store.SetString("currentLevel", "now a string");
        store.FlushNow();

        Assert.Null(store.LoadProblem);
        var reopened = FileSettingsStore.Open(dir.Path);
        Assert.Null(reopened.LoadProblem);
        Assert.False(reopened.IsDirty);
        Assert.Equal("{\"money\":40}", reopened.GetString("saveObject"));
        Assert.Equal(tricky, reopened.GetString("tricky"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        // An empty text is a stored value, so its key has to be told apart from a missing one.
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("removed"));
        Assert.Equal("now a string", reopened.GetString("currentLevel"));
        // Asking for an int where a string is held gives the default, 0.
        Assert.Equal(0, reopened.GetInt("currentLevel"));

        // The file itself: one object, keys in the order they were first set, ints as numbers.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        var members = doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToArray();
        Assert.Equal(new[]
        {
            ("saveObject", JsonValueKind.String), ("currentLevel", JsonValueKind.String), ("tricky", JsonValueKind.String),
            ("min", JsonValueKind.Number), ("max", JsonValueKind.Number), ("empty", JsonValueKind.String), ("step0", JsonValueKind.Number),
        }, members);
    }

    [Fact]
    public void FlushWritesOnlyWhenSomethingChanged()
    {
        using var dir = new TempFolder();
        var store = FileSettingsStore.Open(dir.Path);
        // Nothing has been set yet, so this flush must not even create the file.
        store.FlushNow();
        Assert.False(File.Exists(store.FilePath));

        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.FlushNow();
        Assert.True(File.Exists(store.FilePath));

        // Nothing changed since: the file is not touched, so a removed file stays removed.
        File.Delete(store.FilePath);
        // Setting the value already held is no change, so the flush after it has nothing to write.
        store.SetInt("a", 1);
        store.FlushNow();
        Assert.False(File.Exists(store.FilePath));

        store.SetInt("a", 2);
        store.FlushNow();
        Assert.Equal(2, FileSettingsStore.Open(dir.Path).GetInt("a"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// A text handed over as UTF-8 from a buffer the caller reuses: the store keeps its own copy,
    /// reads and writes it like any string, and a repeat of the same bytes is no change.
    /// </summary>
    [Fact]
    public void TextGivenAsUtf8IsCopied_ComparedWithWhatIsHeld_AndWrittenLikeAString()
    {
        using var dir = new TempFolder();
        var store = FileSettingsStore.Open(dir.Path);
        store.SetString("first", "kept in place");
        // Starts the key as an int, so the UTF-8 set below has to replace the kind as well as the
        // value; GetInt then falls back to 0.
        store.SetInt("saveObject", 5);
        var buffer = new byte[64];
        // Encodes into the shared buffer from its start and returns the byte count, which the
        // caller needs to cut the slice; bytes of an earlier, longer text may remain behind it.
        int Fill(string text) => Encoding.UTF8.GetBytes(text, buffer);

        string tricky = "糖 \"quoted\" \n 🍭";
        store.SetUtf8String("saveObject", buffer.AsSpan(0, Fill(tricky)));
        // Overwrites the bytes just handed over. A store that kept a reference to the buffer would
        // now read back this text.
        Fill("overwritten by the caller");
        Assert.Equal(tricky, store.GetString("saveObject"));
        Assert.Equal(0, store.GetInt("saveObject"));
        store.FlushNow();
        Assert.False(store.IsDirty);

        // (text set next, dirty after it, text read back): the same bytes again are no change,
        // a shorter or a longer text refills the buffer.
        foreach (var (text, dirty) in new[] { (tricky, false), ("short", true), ("short", false), (new string('y', 200), true), ("", true), ("", false) })
        {
            // Each round begins clean because the one before ended with a flush, so IsDirty tells
            // about this set alone. The 200 letters also need more room than the texts before
            // them.
            var bytes = Encoding.UTF8.GetBytes(text);
            store.SetUtf8String("saveObject", bytes);
            // Spoils the caller's array before reading back, which again proves the copy in each
            // round.
            Array.Fill(bytes, (byte)'!');
            Assert.Equal((text, dirty), (store.GetString("saveObject"), store.IsDirty));
            store.FlushNow();
            Assert.Equal(text, FileSettingsStore.Open(dir.Path).GetString("saveObject"));
        }

        // Bytes equal to a text stored as a string are no change either, and the order of keys holds.
        store.SetString("plain", "same");
        store.FlushNow();
        store.SetUtf8String("plain", "same"u8);
        Assert.False(store.IsDirty);
        store.SetString("saveObject", "a string again");
        Assert.True(store.IsDirty);
        store.FlushNow();
        var reopened = FileSettingsStore.Open(dir.Path);
        // saveObject went from int to UTF-8 text to string and still stands between the keys set
        // before and after it.
        Assert.Equal(new[] { "first", "saveObject", "plain" }, reopened.Keys);
        Assert.Equal("a string again", reopened.GetString("saveObject"));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFile_ReportsOnce_AndRecoversLater()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();
        var store = FileSettingsStore.Open(dir.Path, errors);
        store.SetString("saveObject", "old");
        store.FlushNow();
        // Kept to prove later that the failed writes did not touch the file, not even partly.
        byte[] before = File.ReadAllBytes(store.FilePath);

        // The temporary files cannot be created while folders sit at their paths (root ignores permissions).
        Directory.CreateDirectory(store.TempPathOf(2));
        // The flush above was the first, so 2 and 3 are the temporary files of the next two
        // flushes, and both of those fail.
        Directory.CreateDirectory(store.TempPathOf(3));
        store.SetString("saveObject", "new");
        store.FlushNow();
        store.SetInt("other", 7);
        store.FlushNow();

        Assert.True(store.LastWriteFailed);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // Memory keeps the new value although the disk has the old one; nothing is rolled back.
        Assert.Equal("new", store.GetString("saveObject"));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two flushes failed and WriteFailures counts both, but the error output gets one line for
        // the whole run of failures.
        Assert.Single(lines);
        Assert.Contains(FileSettingsStore.SaveProblemPrefix, lines[0]);
        Assert.Equal(2, store.WriteFailures);
        Assert.NotNull(store.WriteProblem);

        Directory.Delete(store.TempPathOf(2));
        Directory.Delete(store.TempPathOf(3));
        // A further change gives the flush something to write. It carries saveObject too, whose
        // new value was set before the failures and not set again.
        store.SetInt("other", 8);
        store.FlushNow();
        Assert.False(store.LastWriteFailed);
        Assert.Null(store.WriteProblem);
        var reopened = FileSettingsStore.Open(dir.Path);
        Assert.Equal("new", reopened.GetString("saveObject"));
        Assert.Equal(8, reopened.GetInt("other"));
    }

    /// <summary>
    /// Each row is content the store cannot read as one JSON object. In the broken UTF-8 row, 0xC3
    /// opens a two-byte sequence and 0x28 cannot continue it. The row with text after the object is
    /// caught only by a reader that looks beyond the first closing brace, and the comment row only
    /// by one that does not accept comments.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not json", "not json {"u8.ToArray() },
        { "empty file", Array.Empty<byte>() },
        { "array at the top", "[1,2,3]"u8.ToArray() },
        { "cut off mid-write", "{\"saveObject\":\"{\\\"money\\\":4"u8.ToArray() },
        { "text after the object", "{\"a\":1} {\"b\":2}"u8.ToArray() },
        { "broken utf-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "comment", "{\"a\":1 /* note */}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnUnreadableFileIsMovedAside_AndTheStoreStartsEmpty(string what, byte[] content)
    {
        // The label only makes the rows tell apart in the test results; the discard marks it as
        // used.
        _ = what;
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(FileSettingsStore.FileName), content);

        var store = FileSettingsStore.Open(dir.Path, new StringWriter(), OpenedAt);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.LoadProblem);
        Assert.Contains(DamagedName, store.LoadProblem);
        Assert.DoesNotContain('\n', store.LoadProblem);
        // The damaged bytes must survive unchanged under the new name, and the usual path must be
        // free afterwards: a move, not a copy.
        Assert.Equal(content, File.ReadAllBytes(dir.File(DamagedName)));
        Assert.False(File.Exists(store.FilePath));

        // A store that began with a load problem still has to save, and what it saves must open
        // again.
        store.SetInt("fresh", 1);
        store.FlushNow();
        Assert.Equal(1, FileSettingsStore.Open(dir.Path).GetInt("fresh"));
    }

    [Fact]
    public void OtherKindsOfValuesAreKeptAsTheirJsonText_AndTheOriginalMovedAside()
    {
        using var dir = new TempFolder();
        // Valid JSON, but with kinds beyond strings and ints. The number 4294967296 is 2 to the
        // power 32: one more than 32 bits can hold, and 0 if cut down to them. The -1 asked for
        // below therefore tells the default from a cut value.
        string original = """{"name":"Candy","float":1.5,"level":4,"big":4294967296,"flag":true,"none":null,"obj":{"x":1},"arr":[1],"last":"ok"}""";
        File.WriteAllText(dir.File(FileSettingsStore.FileName), original);

        var store = FileSettingsStore.Open(dir.Path, new StringWriter(), OpenedAt);

        Assert.Equal(new[] { "name", "float", "level", "big", "flag", "none", "obj", "arr", "last" }, store.Keys);
        Assert.Equal(("Candy", 4, "ok"), (store.GetString("name"), store.GetInt("level"), store.GetString("last")));
        Assert.Equal(("1.5", "4294967296", "true", "null", "{\"x\":1}", "[1]"),
            (store.GetString("float"), store.GetString("big"), store.GetString("flag"), store.GetString("none"), store.GetString("obj"), store.GetString("arr")));
        // A reader that wants an int gets its default, never a wrong number.
        Assert.Equal(-1, store.GetInt("big", -1));
        Assert.NotNull(store.LoadProblem);
        Assert.Equal(original, File.ReadAllText(dir.File(DamagedName)));

        // The next flush writes the kept entries back as a clean file.
        store.FlushNow();
        // No value was set between opening and the flush, so these keys being here shows that
        // loading with a problem is itself a reason to write.
        var reopened = FileSettingsStore.Open(dir.Path);
        Assert.Null(reopened.LoadProblem);
        Assert.Equal(store.Keys, reopened.Keys);
        Assert.Equal("{\"x\":1}", reopened.GetString("obj"));
    }

    [Fact]
    public void ASecondDamageInTheSameSecondGetsItsOwnName()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(FileSettingsStore.FileName), "garbage one");
        // Opened only for its effect: the first garbage is moved aside, which takes the dated name
        // that the second opening would otherwise use.
        FileSettingsStore.Open(dir.Path, new StringWriter(), OpenedAt);
        File.WriteAllText(dir.File(FileSettingsStore.FileName), "garbage two");

        var store = FileSettingsStore.Open(dir.Path, new StringWriter(), OpenedAt);

        Assert.Equal("garbage one", File.ReadAllText(dir.File(DamagedName)));
        // The same second gives the same name, so the second copy gets -1 added and the first
        // stays as it was.
        Assert.Equal("garbage two", File.ReadAllText(dir.File(DamagedName + "-1")));
        Assert.Equal(dir.File(DamagedName + "-1"), store.DamagedCopyPath);
    }

    [Fact]
    public void OpeningDeletesOnlyTemporaryFilesNoLiveGameWillRename()
    {
        using var dir = new TempFolder();
        int deadPid = EndedProcessId();
        int livePid = Environment.ProcessId;
        // One row for each rule. A name with an ended process's id is stale at any age, one with a
        // running process's id is kept, a name without an id is judged by its age, and a file not
        // named after the settings file is kept however old it is.
        var files = new (string name, bool stale, DateTime written)[]
        {
            ($"settings.json.{deadPid}.ab12cd34.7.tmp", true, OpenedAt),
            ($"settings.json.{livePid}.ab12cd34.7.tmp", false, OpenedAt),
            ("settings.json.tmp", true, OpenedAt - TimeSpan.FromHours(1)),
            ("notes.tmp", false, OpenedAt - TimeSpan.FromHours(1)),
        };
        foreach (var (name, _, written) in files)
        {
            File.WriteAllText(dir.File(name), "{\"half");
            // Age is measured against OpenedAt, so the write time has to be set; left alone it
            // would be today's and far later than the opening.
            File.SetLastWriteTimeUtc(dir.File(name), written);
        }

        FileSettingsStore.Open(dir.Path, new StringWriter(), OpenedAt);

        // A file must exist exactly when it is not stale, and the name is shown if that fails.
        foreach (var (name, stale, _) in files) Assert.True(File.Exists(dir.File(name)) != stale, name);
    }

    [Fact]
    public void AFreshUnnamedTemporaryFileIsLeftAlone()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json.tmp"), "{\"half");
        // Five seconds old, where the deleted file in the test above was an hour old: without a
        // process id in its name, it may still be in use by a running game.
        File.SetLastWriteTimeUtc(dir.File("settings.json.tmp"), OpenedAt - TimeSpan.FromSeconds(5));

        FileSettingsStore.Open(dir.Path, new StringWriter(), OpenedAt);

        Assert.True(File.Exists(dir.File("settings.json.tmp")));
    }

    [Fact]
    public void WritesLandInOrder_TheNewestWins_AndStopWaitsForTheLast()
    {
        using var dir = new TempFolder();
        var store = FileSettingsStore.Open(dir.Path);
        // Uses Flush without waiting, so new values arrive while earlier ones may still be on
        // their way to the disk. The text's length changes each round, so a mix of two rounds
        // could be noticed.
        for (int i = 0; i <= 2000; i++)
        {
            store.SetInt("count", i);
            store.SetString("text", new string('x', i % 300));
            store.Flush();
        }
        // Nothing else waits for the writer here. If Dispose returned early, the file could hold
        // an older count than 2000 or a text not 200 letters long.
        store.Dispose();

        var reopened = FileSettingsStore.Open(dir.Path);
        Assert.Null(reopened.LoadProblem);
        Assert.Equal(2000, reopened.GetInt("count"));
        Assert.Equal(2000 % 300, reopened.GetString("text").Length);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// Gives the id of a process known to have ended. It starts the command named true, which does
    /// nothing and exits, so that command has to exist where the tests run.
    /// </summary>
    static int EndedProcessId()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    /// <summary>
    /// A text given as UTF-8 (the record, the stock) is written byte for byte as the same text given
    /// as a string, whether it is plain ASCII, long, or holds what only the writer escapes; and a
    /// long record written, from the first time on, allocates nothing.
    /// </summary>
    [Fact]
    public void TextGivenAsUtf8IsWrittenAsTheSameTextGivenAsAString_AndWithoutAllocating()
    {
        // The characters from space to tilde include the quote, the backslash and the angle
        // brackets, so both ways of setting a text must agree on what to escape.
        var printable = new StringBuilder();
        for (char c = ' '; c <= '~'; c++) printable.Append(c);
        string record = "{\"money\":36848,\"path\":\"a\\\\b\"," + string.Concat(Enumerable.Repeat("\"k\":[1,2],", 300)) + "\"end\":0}";
        foreach (var text in new[] { "", "plain", printable.ToString(), record, "tab \t and 糖 in a \"text\"", record + "\n" })
        {
            using var asString = new TempFolder();
            using var asUtf8 = new TempFolder();
            var a = FileSettingsStore.Open(asString.Path);
            var b = FileSettingsStore.Open(asUtf8.Path);
            // An entry before and one after the text let the byte comparison also catch a
            // difference in commas or in where the text ends.
            foreach (var store in new[] { a, b }) store.SetInt("before", 1);
            a.SetString("saveObject", text);
            b.SetUtf8String("saveObject", Encoding.UTF8.GetBytes(text));
            foreach (var store in new[] { a, b }) { store.SetString("after", "x"); store.FlushNow(); }
            Assert.Equal(File.ReadAllBytes(asString.File(FileSettingsStore.FileName)), File.ReadAllBytes(asUtf8.File(FileSettingsStore.FileName)));
            Assert.Equal(text, FileSettingsStore.Open(asUtf8.Path).GetString("saveObject"));
        }

        // A fresh store each time, flushed on a thread of its own, as the game's: nothing rented
        // before on it can be handed back. The first flush of the long text and the later ones.
        var bytes = Encoding.UTF8.GetBytes(record);
        Allocations.AssertSomeStretchQuiet(() =>
        {
            using var dir = new TempFolder();
            var saving = FileSettingsStore.Open(dir.Path);
            long allocated = 0;
            var game = new Thread(() =>
            {
                // Gives the key a tiny text and writes it once, so the measured rounds begin with
                // the first flush of the long one.
                saving.SetUtf8String("stock", "{}"u8);
                saving.FlushNow();
                for (int round = 0; round < 3; round++)
                {
                    // The second byte from the end is the digit in the closing part of the record.
                    // It becomes 0, 1, then 2, so each round differs from what is held and really
                    // gets written, at the same length.
                    bytes[^2] = (byte)('0' + round);
                    saving.SetUtf8String("stock", bytes);
                    // Only the call to Flush is measured. Waiting for the writer comes after it,
                    // so each round starts with the previous write finished.
                    allocated += Allocations.Of(saving.Flush);
                    saving.WaitForWrites();
                }
            });
            game.Start();
            // The total is built up on the other thread, so it may be read only once that thread
            // has ended.
            game.Join();
            return allocated;
        }, "flushes of a text set as UTF-8");
    }

    /// <summary>
    /// Room made ahead for a text set as UTF-8 changes nothing stored (a stored text reads and is
    /// written the same, a missing key stays missing), and the first set after it, of a stored
    /// text or of a new key, makes nothing.
    /// </summary>
    [Fact]
    public void RoomMadeAheadForAUtf8Text_ChangesNothingStored_AndTheFirstSetMakesNothing()
    {
        using var dir = new TempFolder();
        var first = FileSettingsStore.Open(dir.Path);
        string stock = "{\"piles\":{\"Truck/Rack\":[[\"Honey\",12]]},\"note\":\"糖 \\\"q\\\"\"}";
        first.SetString("stock", stock);
        first.SetInt("count", 3);
        first.FlushNow();
        var written = File.ReadAllBytes(dir.File(FileSettingsStore.FileName));

        var store = FileSettingsStore.Open(dir.Path);
        // Covers three cases: a key holding a text, a missing key, and a key holding an int, which
        // must still read as 3 afterwards.
        store.ReserveUtf8("stock", 4096);
        store.ReserveUtf8("saveObject", 1024);
        store.ReserveUtf8("count", 64);
        Assert.Equal((stock, false, false, 3), (store.GetString("stock"), store.HasKey("saveObject"), store.IsDirty, store.GetInt("count")));
        // Adding and removing a key gives the flush a reason to write. Without it the comparison
        // below would look at the file as the first store left it and prove nothing.
        store.SetString("other", "x");
        store.DeleteKey("other");
        store.FlushNow();
        Assert.Equal(written, File.ReadAllBytes(dir.File(FileSettingsStore.FileName)));

        // The first set repeats the stored text and the second adds 2000 spaces, which still fits
        // in the 4096 bytes reserved; saveObject is a new key with room of its own.
        var same = Encoding.UTF8.GetBytes(stock);
        var longer = Encoding.UTF8.GetBytes(stock + new string(' ', 2000));
        var record = "{\"money\":5}"u8.ToArray();
        void FirstSets(ISettingsStore into)
        {
            into.SetUtf8String("stock", same);
            into.SetUtf8String("stock", longer);
            into.SetUtf8String("saveObject", record);
        }
        // The quietest of several stores, so a runtime one-off under load does not count.
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            // Opening and reserving may allocate and stay outside the measurement; a fresh store
            // is needed each time because only its first sets are in question.
            var fresh = FileSettingsStore.Open(dir.Path);
            fresh.ReserveUtf8("stock", 4096);
            fresh.ReserveUtf8("saveObject", 1024);
            return Allocations.Of(() => FirstSets(fresh));
        });
        Assert.True(stretches.Min() == 0, $"bytes in each stretch: {string.Join(", ", stretches)}");
        // The same sets once more on the store checked above, this time for what they store rather
        // than what they allocate.
        FirstSets(store);
        Assert.True(store.IsDirty);
        store.FlushNow();
        var reopened = FileSettingsStore.Open(dir.Path);
        Assert.Equal((stock + new string(' ', 2000), "{\"money\":5}"), (reopened.GetString("stock"), reopened.GetString("saveObject")));
    }

    [Fact]
    public void AFileWithAByteOrderMarkReadsCleanly()
    {
        using var dir = new TempFolder();
        // This encoding puts the three bytes EF BB BF in front of the text. They are not JSON, so
        // the store has to skip them rather than move the file aside as damaged.
        File.WriteAllText(dir.File(FileSettingsStore.FileName), "{\"step1\":1,\"TutorialComplete\":1}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = FileSettingsStore.Open(dir.Path);

        Assert.Null(store.LoadProblem);
        Assert.Equal(1, store.GetInt("TutorialComplete"));
    }
}

static class StoreFlushing
{
    /// <summary>Hands the values to the writer and waits until they are on disk.</summary>
    public static void FlushNow(this FileSettingsStore store)
    {
        // The order matters: waiting first would cover only earlier writes and could return before
        // these values are in the file.
        store.Flush();
        store.WaitForWrites();
    }
}
