/*
 * Builds a debug menu of any type on its own canvas, with one button row and one input row as
 * templates. The panel is kept inactive while it is wired up and activated last, so the menu wakes
 * with its templates in place and its rows exist when Build returns.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.devtools;

/// <summary>A debug panel built in code with its two row templates, as content would hold them.</summary>
public static class DebugMenuFixture
{
    public static T Build<T>(Action<T>? setup = null) where T : DebugMenuBase, new()
    {
        var canvas = new SceneObject("DebugCanvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("DebugMenu");
        panel.SetActive(false);
        panel.Transform.SetParent(canvas.Transform);
        var menu = panel.AddComponent<T>();

        var button = new SceneObject("ButtonTemplate");
        button.Transform.SetParent(panel.Transform);
        var row = button.AddComponent<DebugButton>();
        row.button = button.AddComponent<Button>();
        row.title = button.AddComponent<Label>();
        // The templates are inactive themselves, so they stay out of sight once the panel is
        // activated.
        button.SetActive(false);

        var input = new SceneObject("InputTemplate");
        input.Transform.SetParent(panel.Transform);
        var field = input.AddComponent<DebugInput>();
        field.inputField = input.AddComponent<TextInput>();
        var title = new SceneObject("Title");
        title.Transform.SetParent(input.Transform);
        field.titleText = title.AddComponent<Label>();
        input.SetActive(false);

        menu.debugButtonTemplate = row;
        menu.debugInputTemplate = field;
        // The caller's setup runs before activation, so what it changes is there when the menu
        // wakes.
        setup?.Invoke(menu);
        panel.SetActive(true);
        return menu;
    }
}
