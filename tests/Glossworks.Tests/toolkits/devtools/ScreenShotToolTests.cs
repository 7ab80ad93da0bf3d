/*
 * Checks how screen captures are numbered, kept inside their folder and written. Each test works
 * in a temporary folder with a random name, which Dispose deletes.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.devtools;

public class ScreenShotToolTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "glossworks-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not each test creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(data)) Directory.Delete(data, true);
    }

    private string Shot(string number) => Path.Combine(data, "_Game", "scrShot_" + number + ".png");

    [Theory]
    [InlineData(new string[] { }, "001")]
    [InlineData(new[] { "001", "002" }, "003")]
    [InlineData(new[] { "001", "003" }, "002")]
    public void TheNextCaptureTakesTheLowestFreeNumber(string[] existing, string expected)
    {
        Directory.CreateDirectory(Path.Combine(data, "_Game"));
        // Empty files are enough, since only the names matter. With 001 and 003 present, the gap
        // at 002 is filled before 004 is used.
        foreach (var n in existing) File.WriteAllText(Shot(n), "");
        Assert.Equal(Path.GetFullPath(Shot(expected)), ScreenShotTool.NextFreeFile(data, "", ""));
    }

    [Fact]
    public void APathThatLeadsOutOfTheCaptureFolderIsRefused()
    {
        using var run = new HeadlessRunner();
        Assert.Null(ScreenShotTool.NextFreeFile(data, "../../", "x"));
        Assert.Contains(run.Logs, l => l.Message.StartsWith("Screen capture refused"));
    }

    [Fact]
    public void TwoCapturesInOneFrameGetNumbersOfTheirOwnInAFolderMadeForThem()
    {
        using var run = new HeadlessRunner(dataFolder: data);
        ScreenShotTool.TakeAScreenShot();
        new SceneObject("Tool").AddComponent<ScreenShotTool>().DoTakeScreenShot();
        // Nothing is on disk until the frame is stepped, so the second capture can't learn from
        // the files that 001 is already taken.
        Assert.False(File.Exists(Shot("001")));
        run.Step();
        Assert.True(File.Exists(Shot("001")));
        Assert.True(File.Exists(Shot("002")));
    }
}
