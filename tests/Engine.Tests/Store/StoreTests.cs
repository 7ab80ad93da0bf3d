/*
 * Checks the key-value store that keeps integers, floats and texts in a JSON file, each entry with
 * a type tag "t" and a value "v". A restart is played by opening a second PersistentStore on the
 * same path, which sees only what reached the disk. Much of the rest is about damage: a bad entry
 * is dropped alone, a file that cannot be read at all is moved aside, and both are logged with a
 * copy kept. Open and WriteStore prepare such files and collect the log.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Store;

public class StoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests from seeing each other's files. Nothing is
    /// created here, so Dispose first asks whether the folder exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "glossworks-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the static file calls are written with
    /// their full name.
    /// </summary>
    private string File => Path.Combine(folder, PersistentStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void ValuesSurviveARestartAndKeepTheirTypes()
    {
        var s = new PersistentStore(File);
        s.SetInt("PlayerData:currency", 125);
        s.SetFloat("ratio", 0.1f);
        // JSON has no number for NaN, so the store must write it in another form and still read it
        // back as a float.
        s.SetFloat("odd", float.NaN);
        s.SetString("name", "Ava ünïcödé \"quoted\"");
        var again = new PersistentStore(File);
        Assert.Equal(125, again.GetInt("PlayerData:currency"));
        Assert.Equal(0.1f, again.GetFloat("ratio"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("Ava ünïcödé \"quoted\"", again.GetString("name"));
        // A key read as another type gives the default.
        Assert.Equal(-1, again.GetInt("name", -1));
        Assert.True(again.HasKey("ratio"));
        // The deletion must reach the disk without a separate save, since the next line opens the
        // file anew.
        again.DeleteKey("ratio");
        Assert.False(new PersistentStore(File).HasKey("ratio"));
    }

    [Fact]
    public void EverySetIsWrittenAtOnceThroughATemporaryFile()
    {
        var s = new PersistentStore(File);
        int writes = 0;
        s.Written += () => writes++;
        s.SetInt("a", 1);
        // The same value again still counts as a write, hence 2 below.
        s.SetInt("a", 1);
        Assert.Equal(2, writes);
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.Contains("\"a\"", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void AnInterruptedWriteLosesNothingAndItsLeftoverIsRemoved()
    {
        var s = new PersistentStore(File);
        s.SetInt("kept", 7);
        // A crash mid-write leaves only the temporary file half written; the store itself is untouched.
        System.IO.File.WriteAllText(File + ".tmp", "{ \"kept\": { \"t\": \"i\", \"v\"");
        var (again, lines) = Open();
        Assert.Equal(7, again.GetInt("kept"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.Contains(lines, l => l.Message.Contains("leftover of an interrupted write"));
    }

    /// <summary>
    /// Collects only what is logged while the constructor reads the file. The handler is removed in
    /// the finally block because the event is static; the list stays readable for the caller
    /// afterwards.
    /// </summary>
    private (PersistentStore store, List<LogEntry> lines) Open()
    {
        var lines = new List<LogEntry>();
        void Grab(LogEntry e) => lines.Add(e);
        Log.MessageLogged += Grab;
        try
        {
            return (new PersistentStore(File), lines);
        }
        finally
        {
            Log.MessageLogged -= Grab;
        }
    }

    /// <summary>
    /// Expects one or more JSON members without a comma at either end. They land between two good
    /// entries, so a reader that stops at the damage would lose alsoGood, and a single damaged
    /// entry is number 2 in the file.
    /// </summary>
    private void WriteStore(string entries)
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(File, "{ \"good\": { \"t\": \"i\", \"v\": 42 }, " + entries + ", \"alsoGood\": { \"t\": \"s\", \"v\": \"hi\" } }");
    }

    /// <summary>A damaged entry between two good ones, and what the log must say about it.</summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        { "\"bad\": 5", "'bad': expected {\"t\": ..., \"v\": ...}, found the number 5" },
        { "\"bad\": { \"v\": 1 }", "'bad': the type tag \"t\" is missing" },
        { "\"bad\": { \"t\": 3, \"v\": 1 }", "'bad': the type tag \"t\" is missing or not a text" },
        { "\"bad\": { \"t\": \"i\" }", "'bad': the value \"v\" is missing or null" },
        { "\"bad\": { \"t\": \"i\", \"v\": null }", "'bad': the value \"v\" is missing or null" },
        { "\"bad\": { \"t\": \"q\", \"v\": 1 }", "'bad': unknown type tag 'q'" },
        { "\"bad\": { \"t\": \"i\", \"v\": \"7\" }", "'bad': \"i\" holds whole numbers, found the text \"7\"" },
        { "\"bad\": { \"t\": \"i\", \"v\": 1.5 }", "'bad': \"i\" holds whole numbers, found the number 1.5" },
        { "\"bad\": { \"t\": \"s\", \"v\": [1] }", "'bad': \"s\" holds texts, found an array" },
        { "\"bad\": { \"t\": \"s\", \"v\": \"\\ud800\" }", "'bad': the text holds half a surrogate pair" },
        { "\"bad\": { \"t\": \"f\", \"v\": true }", "'bad': \"f\" holds numbers, found the boolean true" },
        { "\"bad\": { \"t\": \"f\", \"v\": \"fast\" }", "'bad': \"fast\" is not a float" },
        { "\"bad\": { \"t\": \"i\", \"v\": 3000000000 }", "'bad': 3000000000 is out of the range of a whole number" },
        { "\"bad\": { \"t\": \"f\", \"v\": 1e39 }", "'bad': 1e39 is out of the range of a float" },
        { "\"bad\": { \"t\": \"f\", \"v\": \"1e39\" }", "'bad': \"1e39\" is out of the range of a float" },
        { "\"\\udc00bad\": { \"t\": \"i\", \"v\": 1 }", "entry 2: the key holds half a surrogate pair" },
    };

    /// <summary>
    /// The range cases lie just past the types: 3000000000 is above the int maximum of 2147483647,
    /// and 1e39 is above the float maximum of about 3.4e38, whether written as a number or as a
    /// text.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntryIsLoggedWithItsKeyAndLosesOnlyItself(string entry, string problem)
    {
        WriteStore(entry);
        var (s, lines) = Open();
        Assert.Equal(42, s.GetInt("good"));
        Assert.Equal("hi", s.GetString("alsoGood"));
        Assert.False(s.HasKey("bad"));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains(problem) && l.Message.Contains("dropped"));
        // The file as found is kept beside the store, since the next write leaves the entry out.
        var copy = Assert.Single(Directory.GetFiles(folder, PersistentStore.FileName + ".damaged-*"));
        // Searches for the end of the key only, so the case whose key has an escape before "bad"
        // matches as well.
        Assert.Contains("bad\"", System.IO.File.ReadAllText(copy));
        // This write replaces the file with the entries that were loaded, so the reopened store
        // has the good ones and the new one.
        s.SetInt("later", 1);
        var again = new PersistentStore(File);
        Assert.Equal((42, "hi", 1, false), (again.GetInt("good"), again.GetString("alsoGood"), again.GetInt("later"), again.HasKey("bad")));
    }

    [Fact]
    public void AKeyGivenTwiceLoadsItsLastReadableValueAndIsLogged()
    {
        WriteStore("""
            "twice": { "t": "i", "v": 1 }, "twice": { "t": "i", "v": 2 },
            "brokenLast": { "t": "i", "v": 3 }, "brokenLast": { "t": "i", "v": "x" }
            """);
        var (s, lines) = Open();
        // Of 1 and 2 the later wins. For brokenLast the later value is a text under an integer tag
        // and cannot be read, so the earlier 3 stands.
        Assert.Equal(2, s.GetInt("twice"));
        Assert.Equal(3, s.GetInt("brokenLast"));
        Assert.Equal(42, s.GetInt("good"));
        Assert.Contains(lines, l => l.Message.Contains("'twice': the key is given more than once"));
        Assert.Contains(lines, l => l.Message.Contains("'brokenLast': the key is given more than once"));
        // Changing another key rewrites the file, and the value chosen for the doubled key must
        // survive that.
        s.SetInt("good", 43);
        Assert.Equal(2, new PersistentStore(File).GetInt("twice"));
    }

    [Fact]
    public void AValueReadAsAnotherTypeGivesTheDefaultAndIsLoggedOnceWithItsKey()
    {
        var s = new PersistentStore(File);
        s.SetFloat("ratio", 0.5f);
        var lines = new List<LogEntry>();
        void Grab(LogEntry e) => lines.Add(e);
        Log.MessageLogged += Grab;
        try
        {
            Assert.Equal(-1, s.GetInt("ratio", -1));
            // Repeated on purpose: the second read gives the default again but must not log again.
            // Reading the key as a text is a different mistake and gets its own message.
            Assert.Equal(-1, s.GetInt("ratio", -1));
            Assert.Equal("none", s.GetString("ratio", "none"));
        }
        finally
        {
            Log.MessageLogged -= Grab;
        }
        Assert.Single(lines, l => l.Message.Contains("'ratio' holds a float but was read as a whole number"));
        Assert.Single(lines, l => l.Message.Contains("'ratio' holds a float but was read as a text"));
        // Reading with the wrong type must leave the stored value as it was.
        Assert.Equal(0.5f, s.GetFloat("ratio"));
    }

    /// <summary>
    /// The first text is not valid JSON; the other two are, but their top level is not an object.
    /// All three are treated alike.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"just a text\"")]
    public void ACorruptFileIsMovedAsideAndTheStoreStartsEmpty(string corrupt)
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(File, corrupt);
        var lines = new List<LogEntry>();
        void Grab(LogEntry e) => lines.Add(e);
        Log.MessageLogged += Grab;
        try
        {
            var s = new PersistentStore(File);
            Assert.Empty(s.Keys);
            // Writing must work right after the corrupt file was moved, and must go to the normal
            // path, not to the one set aside.
            s.SetInt("fresh", 1);
        }
        finally
        {
            Log.MessageLogged -= Grab;
        }
        var aside = Directory.GetFiles(folder, PersistentStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The old contents are kept unchanged, so they can still be repaired by hand.
        Assert.Equal(corrupt, System.IO.File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("does not parse"));
        Assert.Equal(1, new PersistentStore(File).GetInt("fresh"));
    }

    [Fact]
    public void TheWorldKeepsItsStoreInTheDataFolderAndOpensOnlyWebAddresses()
    {
        // The runner gets the same folder that File points into, so the check below finds the
        // world's own store.
        using var run = new HeadlessRunner(dataFolder: folder);
        Application.Store.SetInt("x", 3);
        Assert.True(System.IO.File.Exists(File));
        Assert.True(Application.OpenUrl("https://example.org/privacy"));
        Assert.False(Application.OpenUrl("file:///etc/passwd"));
        Assert.False(Application.OpenUrl("javascript:alert(1)"));
        Assert.False(Application.OpenUrl("; rm -rf /"));
        // Only the accepted address reaches the runner's list; the refused ones return false and
        // leave no trace there.
        Assert.Equal(new[] { "https://example.org/privacy" }, run.OpenedUrls);
    }
}
