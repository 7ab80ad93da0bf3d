/*
 * Checks when a bound label or image reacts to a change of PlayerData. The first test drives the
 * real screens through MainSceneFixture; the others build one SceneObject by hand under a
 * HeadlessRunner and write to PlayerData's static members. Automatic updates, a forced refresh and
 * a refresh while editing are told apart by giving the label a marker text and seeing whether it
 * survives.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.framework.text;

/// <summary>Data-bound labels: the level label of the real screens, and a label given no values.</summary>
public class TextDataDisplayerTests
{
    [Fact]
    public void TheLevelLabelsFollowTheSelectedLevelAtOnce()
    {
        // The stored index counts from zero and the label from one: 1 shows LEVEL 2, and 6 shows
        // LEVEL 7.
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 1);
        var main = g.Find("Canvas/Panels/Main/LevelLabel").GetComponent<Label>()!;
        Assert.Equal("LEVEL 2", main.Text);
        PlayerData.SelectedLevelIdx = 6;
        Assert.Equal("LEVEL 7", main.Text);

        g.Tap("Canvas/Panels/Main/StartButton");
        g.Settle();
        Assert.True(g.Shown("Canvas/Panels/Ingame"));
        Assert.Equal("LEVEL 7", g.Find("Canvas/Panels/Ingame/LevelLabel").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void ADisplayerWithoutValuesNeverRewritesItsLabel()
    {
        using var content = new TestContent();
        content.Write("Localization.asset.json", "{}").Write("TextData.json", """{ "textData": [ { "name": "title", "text": "TITLE" } ] }""");
        using var run = new HeadlessRunner(content.Root);
        var obj = new SceneObject("Caption");
        // Kept inactive until localizerId is set, so the displayer is first activated with its
        // identifier in place.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        label.Text = "Authored";
        var shown = obj.AddComponent<TextDataDisplayer>();
        shown.localizerId = "title";
        obj.SetActive(true);
        run.Step();
        Assert.Equal("Authored", label.Text);
        Assert.False(shown.updateOnPlayerDataChanges);

        label.Text = "Changed by hand";
        PlayerData.SelectedLevelIdx = 3;
        PlayerData.Currency = 10;
        Assert.Equal("Changed by hand", label.Text);
        // The forced refresh writes it once and leaves the switch as it was.
        shown.DataChangedForce();
        Assert.Equal("TITLE", label.Text);
        Assert.False(shown.updateOnPlayerDataChanges);

        // While authoring, the label takes the table's text: what the shipped screens are checked against.
        label.Text = "Stale";
        // The same call leaves the label alone in play and writes TITLE once IsEditing is set, so
        // the flag decides.
        shown.OnValueChanged();
        Assert.Equal("Stale", label.Text);
        run.World.App.IsEditing = true;
        shown.OnValueChanged();
        Assert.Equal("TITLE", label.Text);
    }

    [Fact]
    public void AStarImageIsSwitchedOnWheneverThePlayerDataChanges()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var obj = new SceneObject("Star");
        var image = obj.AddComponent<Image>();
        obj.AddComponent<ImageDataDisplayer>();
        // Switched off after the displayer is attached, so the change of Currency must be what
        // turns it on.
        image.Enabled = false;
        PlayerData.Currency = 1;
        Assert.True(image.Enabled);
    }
}
