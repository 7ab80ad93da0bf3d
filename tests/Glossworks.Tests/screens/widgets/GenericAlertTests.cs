/*
 * Checks how alert texts are looked up, filled with values and wired to buttons. Open turns the
 * alert type into a name, asks the static TextTable for its texts, fills title, body and buttons
 * from separate value lists, and starts an opening animation. The tests supply a recording table
 * or clear it to reach the game's own texts, then tap the buttons and count the callbacks.
 * AnimationCount is followed as well, as it must return to zero after opening and closing.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.widgets;

/// <summary>The generic alert the main scene holds, over a small text table.</summary>
public class GenericAlertTests
{
    /// <summary>
    /// Only 0 has a name here. A value of 2 therefore turns into the text "2", while Quit turns
    /// into "Quit", which gives both kinds of lookup name.
    /// </summary>
    private enum Alerts { Quit = 0 }

    /// <summary>
    /// Keeps each requested name in order, so a test can see what the alert asked for. A name
    /// without an entry yields the default instead of throwing.
    /// </summary>
    private sealed class Table : IAlertTextTable
    {
        public readonly List<string> Asked = new();
        public readonly Dictionary<string, AlertTexts> Alerts = new();

        public AlertTexts? GetAlert(string name)
        {
            Asked.Add(name);
            return Alerts.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// A token is replaced only if it is a plain index with a value behind it: "{0} of {1}" with
    /// one value becomes "2 of {1}". Stray braces, names, format suffixes and a number too large
    /// for an int stay as written, where string.Format would throw or reformat them.
    /// </summary>
    [Theory]
    [InlineData("LEVEL {0}", new object[] { 7 }, "LEVEL 7")]
    [InlineData("{0} of {1}", new object[] { 2 }, "2 of {1}")]
    [InlineData("{1}{0}", new object[] { "a", "b" }, "ba")]
    [InlineData("a { stray", new object[] { 1 }, "a { stray")]
    [InlineData("}{0}{", new object[] { 1 }, "}1{")]
    [InlineData("{x} {0:N2}", new object[] { 1 }, "{x} {0:N2}")]
    [InlineData("{99999999999}", new object[] { 1 }, "{99999999999}")]
    public void FillingReplacesTheTokensItHasValuesForAndLeavesTheRest(string text, object[] values, string expected) =>
        Assert.Equal(expected, TextFormat.FillValues(text, values));

    [Fact]
    public void AnAlertFindsItsTextsByTheTypesNumberAndWiresItsButtons()
    {
        using var g = new MainSceneFixture();
        var table = new Table();
        table.Alerts["2"] = new AlertTexts("Hello {0}", "You have {0} coins {1}", new[] { "OK {0}", "Later" });
        UI_GenericAlert.TextTable = table;
        var alert = CanvasController.GenericAlert!;
        Assert.False(alert.SceneObject.ActiveSelf);

        int ok = 0, cancelled = 0;
        // The three lists fill title, body and buttons in that order. The body has two tokens but
        // one value, so "{1}" remains. The two flags close the alert after the confirm and the
        // cancel action.
        alert.Open((Alerts)2, () => ok++, () => cancelled++, true, true, new object[] { "Ava" }, new object[] { 12 }, new object[] { "!" });
        Assert.Equal("2", Assert.Single(table.Asked));
        Assert.True(alert.SceneObject.ActiveSelf);
        // The opening animation is counted at once and must be gone after settling.
        Assert.Equal(1, CanvasController.AnimationCount);
        Assert.Equal(("Hello Ava", "You have 12 coins {1}"), (alert.title!.Text, alert.body!.Text));
        Assert.Equal(("OK !", "Later", ""), (alert.btn1Text!.Text, alert.btn2Text!.Text, alert.btn3Text!.Text));
        // A second button text without its action: shown, and said.
        Assert.True(alert.btn2!.SceneObject.ActiveSelf);
        Assert.False(alert.btn3!.SceneObject.ActiveSelf);
        Assert.True(alert.closeBtn!.SceneObject.ActiveSelf);
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "action count does not match btn text count??");
        g.Settle();
        Assert.Equal(0, CanvasController.AnimationCount);

        g.Tap("Canvas/GenericAlert/Panel/Buttons/Button1");
        Assert.Equal(1, ok);
        g.Settle();
        Assert.False(alert.SceneObject.ActiveSelf);
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.Equal(0, cancelled);

        // There is no entry for this name, so the miss is logged and the second button of the
        // earlier alert must not linger. The last flag is false, so cancelling leaves the alert
        // open.
        alert.Open(Alerts.Quit, null, () => cancelled++, true, false);
        Assert.Equal("Quit", table.Asked[^1]);
        Assert.Contains(g.Run.Logs, l => l.Message == "No alert for id: Quit");
        Assert.False(alert.btn2.SceneObject.ActiveSelf);
        g.Settle();
        g.Tap("Canvas/GenericAlert/Panel/CloseButton");
        g.Settle();
        // Cancel without its auto-close: the action runs, the alert stays.
        Assert.Equal(1, cancelled);
        Assert.True(alert.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutATableOfItsOwnTheAlertReadsTheGamesTextTable()
    {
        using var g = new MainSceneFixture();
        // TextTable belongs to the type and not to one alert, so it is cleared here to be sure
        // that no table from elsewhere answers.
        UI_GenericAlert.TextTable = null;
        var alert = CanvasController.GenericAlert!;
        alert.Open((AlertTypes)0, () => { }, null, true, true);
        Assert.Equal(("NO CONNECTION", "OK"), (alert.title!.Text, alert.btn1Text!.Text));
    }
}
