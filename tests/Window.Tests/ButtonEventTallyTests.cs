using Glossworks.Engine.Raylib;

namespace Glossworks.Window.Tests;

/// <summary>
/// The X server's button events against the window library's state, frame by frame. Each frame reads
/// "heard before-now missed": the events heard since the last frame (P press, R release, - none), the library's
/// state at the last frame and now (0 up, 1 down), and the clicks the tally must report as missed.
/// </summary>
public class ButtonEventTallyTests
{
    [Theory]
    [InlineData("a click between two frames", "PR 00 1")]
    [InlineData("a press heard a frame before the library shows it", "P 00 0", "- 01 0", "R 11 0", "- 10 0")]
    [InlineData("a click whose halves are heard a frame apart", "P 00 0", "R 00 1")]
    [InlineData("a release and a press again between frames, held throughout", "RP 11 1")]
    [InlineData("the last drag's release heard late, then the next press heard early", "- 10 0", "R 00 0", "P 00 0", "- 01 0")]
    [InlineData("a press heard late, then its release heard early", "- 01 0", "P 11 0", "R 11 0", "- 10 0")]
    [InlineData("two clicks between two frames", "PRPR 00 2")]
    public void ReportsOnlyTheClicksTheLibraryDidNotShow(string why, params string[] frames)
    {
        var tally = new ButtonEventTally();
        for (int f = 0; f < frames.Length; f++)
        {
            var parts = frames[f].Split(' ');
            foreach (char c in parts[0])
                if (c != '-') tally.Add(c == 'P');
            var (presses, releases) = tally.Missed(parts[1][0] == '1', parts[1][1] == '1');
            int expected = int.Parse(parts[2]);
            Assert.True(presses == expected && releases == expected,
                $"{why}: frame {f} ({frames[f]}) reported {presses} presses and {releases} releases");
        }
    }
}
