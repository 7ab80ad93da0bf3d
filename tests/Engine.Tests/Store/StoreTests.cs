using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Store;

public class StoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "glossworks-store-" + Guid.NewGuid().ToString("N"));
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
        s.SetInt("a", 1);
        Assert.Equal(2, writes);
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.Contains("\"a\"", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void AnInterruptedWriteLosesNothing()
    {
        var s = new PersistentStore(File);
        s.SetInt("kept", 7);
        // A crash mid-write leaves only the temporary file half written; the store itself is untouched.
        System.IO.File.WriteAllText(File + ".tmp", "{ \"kept\": { \"t\": \"i\", \"v\"");
        Assert.Equal(7, new PersistentStore(File).GetInt("kept"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"k\": { \"t\": \"q\", \"v\": 1 } }")]
    [InlineData("{ \"k\": 5 }")]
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
            s.SetInt("fresh", 1);
        }
        finally
        {
            Log.MessageLogged -= Grab;
        }
        var aside = Directory.GetFiles(folder, PersistentStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(corrupt, System.IO.File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("does not parse"));
        Assert.Equal(1, new PersistentStore(File).GetInt("fresh"));
    }

    [Fact]
    public void TheWorldKeepsItsStoreInTheDataFolderAndOpensOnlyWebAddresses()
    {
        using var run = new HeadlessRunner(dataFolder: folder);
        Application.Store.SetInt("x", 3);
        Assert.True(System.IO.File.Exists(File));
        Assert.True(Application.OpenUrl("https://example.org/privacy"));
        Assert.False(Application.OpenUrl("file:///etc/passwd"));
        Assert.False(Application.OpenUrl("javascript:alert(1)"));
        Assert.False(Application.OpenUrl("; rm -rf /"));
        Assert.Equal(new[] { "https://example.org/privacy" }, run.OpenedUrls);
    }
}
