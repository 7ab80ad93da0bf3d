/*
 * Checks that the names of the screens agree wherever they are listed, reading the main scene and
 * the templates as plain JSON without starting a world. The comparison itself is
 * ScreenLists.Disagreements, which takes the members, the scene and a lookup from template to root
 * name, and returns one line per mismatch. The first test feeds it the shipped files and expects
 * no lines; the others feed it small scenes built in memory, each broken in one way, to prove that
 * the comparison notices.
 */
using System.Text.Json.Nodes;
using Glossworks.Engine;

namespace Glossworks.Tests.Content;

/// <summary>
/// The three lists a screen is named in: the group's enumeration of <see cref="CanvasController"/>, the screens
/// placed under the group in the main scene (with the controller's references to them), and the templates they
/// are placed from. A screen is opened by its member's name, so a name in one list and not the others is a screen
/// that never opens.
/// </summary>
public class ScreenListContentTests
{
    /// <summary>
    /// The group names double as keys: each must match the object under Canvas in the scene and, in
    /// lower case, the controller's field. The members come from the enumerations themselves, so a
    /// new member is checked without touching this test.
    /// </summary>
    public static TheoryData<string, string[]> Groups() => new()
    {
        { "Panels", Enum.GetNames<CanvasController.Panels>() },
        { "Popups", Enum.GetNames<CanvasController.Popups>() },
        { "Overlays", Enum.GetNames<CanvasController.Overlays>() },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void EveryMemberIsAPlacedScreenAndEveryPlacedScreenAMember(string group, string[] members)
    {
        var root = ContentLibrary.FindDefaultRoot();
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "scenes", "MainScene.scene.json")))!;

        // The lookup is passed in so that the tests below can replace the template files with a
        // dictionary or a constant.
        var faults = ScreenLists.Disagreements(group, members, scene, template => TemplateRootName(root, template));

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Each row changes one list and leaves the others at their defaults, where null stands for the
    /// intact value. The first string only labels the row in the test output.
    /// </summary>
    [Theory]
    [InlineData("an extra member", "Pause,Settings,Tips", null, null, "Popups: member 'Tips' names no screen placed under Canvas/Popups")]
    [InlineData("an extra placed screen", "Pause", null, null, "Popups: the screen 'Settings' placed under Canvas/Popups names no member")]
    [InlineData("a placed screen without its reference", "Pause,Settings", "Canvas/Popups/Pause", null, "Popups: the screen 'Settings' placed under Canvas/Popups is not in the CanvasController's 'popups'")]
    [InlineData("a reference to nothing placed", "Pause,Settings", "Canvas/Popups/Pause,Canvas/Popups/Settings,Canvas/Popups/Tips", null, "Popups: the CanvasController's 'popups' refers to 'Canvas/Popups/Tips', which is not placed")]
    [InlineData("a template that is missing", "Pause,Settings", null, "Screens/Gone", "Popups: a screen under Canvas/Popups is placed from 'Screens/Gone', which is no template")]
    public void ABrokenCopyOfTheListsIsNamed(string _, string members, string? refs, string? missingTemplate, string expected)
    {
        var templates = new Dictionary<string, string> { ["Screens/Pause"] = "Pause", ["Screens/Settings"] = "Settings" };
        // The placed screens carry no name of their own, so each takes its template's root name.
        var placed = new JsonArray(new JsonObject { ["template"] = "Screens/Pause" }, new JsonObject { ["template"] = missingTemplate ?? "Screens/Settings" });
        var references = new JsonArray((refs ?? "Canvas/Popups/Pause,Canvas/Popups/Settings").Split(',')
            .Select(r => (JsonNode)new JsonObject { ["$ref"] = r }).ToArray());
        // The smallest scene the comparison can read: the canvas and the controller side by side
        // at the top level, as it looks for both among the root objects.
        var scene = new JsonObject
        {
            ["objects"] = new JsonArray(
                new JsonObject { ["name"] = "Canvas", ["children"] = new JsonArray(new JsonObject { ["name"] = "Popups", ["children"] = placed }) },
                new JsonObject { ["name"] = "CanvasController", ["components"] = new JsonArray(new JsonObject { ["type"] = "CanvasController", ["popups"] = references }) }),
        };

        var faults = ScreenLists.Disagreements("Popups", members.Split(','), scene, t => templates.GetValueOrDefault(t));

        // Contains rather than Equal, since one break can yield several lines. With 'Screens/Gone'
        // only Pause counts as placed, so besides the missing template both the member Settings
        // and the reference to it are reported.
        Assert.Contains(expected, faults);
    }

    [Fact]
    public void AScreenRenamedInItsPlaceButNotInItsTemplateIsNamed()
    {
        // The member, the placed name and the reference all say 'Tips' and only the template's
        // root says 'Hints', so exactly one line is expected and the whole list is compared.
        var scene = JsonNode.Parse("""
            { "objects": [
              { "name": "Canvas", "children": [ { "name": "Overlays", "children": [ { "name": "Tips", "template": "Screens/Hints" } ] } ] },
              { "name": "CanvasController", "components": [ { "type": "CanvasController", "overlays": [ { "$ref": "Canvas/Overlays/Tips" } ] } ] } ] }
            """)!;

        var faults = ScreenLists.Disagreements("Overlays", ["Tips"], scene, _ => "Hints");

        Assert.Equal(["Overlays: the screen 'Tips' under Canvas/Overlays is placed from 'Screens/Hints', whose root is named 'Hints'"], faults);
    }

    /// <summary>
    /// Maps 'Screens/Pause' to 'Screens/Pause.template.json' under the content root and reads the
    /// root object's name. Null means that the file is missing or its root has no name; the caller
    /// reports both as no template.
    /// </summary>
    private static string? TemplateRootName(string root, string template)
    {
        var path = Path.Combine(root, template + ".template.json");
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!["name"]?.GetValue<string>() : null;
    }

    /// <summary>Compares one group's three lists by name and says, a line each, what has no counterpart.</summary>
    private static class ScreenLists
    {
        /// <summary>
        /// Collects the mismatches rather than stopping at the first, so one failed run shows them
        /// all; an empty list means the names agree. Names are compared exactly, case included.
        /// </summary>
        public static List<string> Disagreements(string group, IReadOnlyCollection<string> members, JsonNode scene, Func<string, string?> templateRootName)
        {
            var faults = new List<string>();
            var objects = scene["objects"]!.AsArray();
            var parent = $"Canvas/{group}";
            var holder = Child(objects, "Canvas") is { } canvas ? Child(canvas["children"]?.AsArray(), group) : null;
            // Without the parent there is nothing to compare, and going on would only blame every
            // member for the same cause.
            if (holder is null)
                return [$"{group}: the main scene has no {parent}"];

            var placed = new List<string>();
            foreach (var child in holder["children"]?.AsArray() ?? [])
            {
                var template = child!["template"]?.GetValue<string>();
                var ownName = child["name"]?.GetValue<string>();
                var rootName = template is null ? null : templateRootName(template);
                // A missing template is reported first and rules out the rename check, which needs
                // a root name to compare with.
                if (template is not null && rootName is null)
                    faults.Add($"{group}: a screen under {parent} is placed from '{template}', which is no template");
                else if (template is not null && ownName is not null && ownName != rootName)
                    faults.Add($"{group}: the screen '{ownName}' under {parent} is placed from '{template}', whose root is named '{rootName}'");
                // A name given in the scene wins over the template's root name. A child with
                // neither isn't counted as placed, so its member is reported below as well.
                if ((ownName ?? rootName) is { } name)
                    placed.Add(name);
            }

            // 'Popups' becomes 'popups', the key under which the controller component holds its
            // references.
            var field = group.ToLowerInvariant();
            var controller = Child(objects, "CanvasController")?["components"]?.AsArray()
                .FirstOrDefault(c => c?["type"]?.GetValue<string>() == "CanvasController");
            // A missing controller or field gives an empty list, so each placed screen is then
            // reported as not referenced.
            var refs = (controller?[field]?.AsArray() ?? []).Select(r => r?["$ref"]?.GetValue<string>() ?? "").ToList();

            // The lists are compared in both directions, members against placed screens and placed
            // screens against references, because a one-way check would miss extras on the other
            // side.
            foreach (var member in members.Where(m => !placed.Contains(m)))
                faults.Add($"{group}: member '{member}' names no screen placed under {parent}");
            foreach (var name in placed.Where(p => !members.Contains(p)))
                faults.Add($"{group}: the screen '{name}' placed under {parent} names no member");
            // References hold full paths, so 'Pause' is looked up as 'Canvas/Popups/Pause'.
            foreach (var name in placed.Where(p => !refs.Contains($"{parent}/{p}")))
                faults.Add($"{group}: the screen '{name}' placed under {parent} is not in the CanvasController's '{field}'");
            foreach (var r in refs.Where(r => !placed.Select(p => $"{parent}/{p}").Contains(r)))
                faults.Add($"{group}: the CanvasController's '{field}' refers to '{r}', which is not placed");
            return faults;
        }

        /// <summary>
        /// Looks only at the nodes given, not deeper, and returns the first match, or null when the
        /// list is missing or holds no such name.
        /// </summary>
        private static JsonNode? Child(JsonArray? nodes, string name) =>
            nodes?.FirstOrDefault(n => n?["name"]?.GetValue<string>() == name);
    }
}
