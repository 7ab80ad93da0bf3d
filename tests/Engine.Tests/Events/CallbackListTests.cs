/*
 * Checks callback lists on two sides: calls bound by a JSON template and listeners added in code.
 * The first test loads a template whose keys match the fields of Hooks, then reads the order of
 * calls from its list. The second invokes a list that has a code listener only and measures
 * allocation.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Events;

public class CallbackListTests
{
    public sealed class Hooks : Component
    {
        public CallbackList<float> onProgress = new();
        public CallbackList onDone = new();
        public readonly List<string> Calls = new();

        public void Progressed(float value) => Calls.Add($"progress {value}");

        /// <summary>
        /// onDone passes no value, so the code comes from the template's "argument", where the text
        /// "7" is converted to an int.
        /// </summary>
        public void Done(int code) => Calls.Add($"done {code}");
    }

    [Fact]
    public void ContentBindsCallsOnAnyComponentAndCodeListenersFollowThem()
    {
        using var content = new TestContent();
        content.Write("Hooked.template.json", """
            { "name": "Hooked", "components": [ { "type": "CallbackListTests.Hooks",
              "onProgress": { "calls": [ { "target": { "$ref": "." }, "component": "CallbackListTests.Hooks", "method": "Progressed" } ] },
              "onDone": { "calls": [ { "target": { "$ref": "." }, "component": "CallbackListTests.Hooks", "method": "Done", "argument": "7" } ] } } ] }
            """);
        using var runner = new HeadlessRunner(contentRoot: content.Root);
        var hooks = EngineObject.Instantiate(runner.World.Content.LoadTemplate("Hooked")!).GetComponent<Hooks>()!;
        hooks.onProgress.AddListener(v => hooks.Calls.Add($"listener {v}"));
        hooks.onProgress.Invoke(0.5f);
        hooks.onDone.Invoke();
        Assert.Equal(new[] { "progress 0.5", "listener 0.5", "done 7" }, hooks.Calls);
    }

    [Fact]
    public void AValueIsPassedOnWithoutAllocatingWhenNoContentCallIsBound()
    {
        var list = new CallbackList<float>();
        float sum = 0f;
        list.AddListener(v => sum += v);
        list.Invoke(1f);
        int calls = 0;
        long bytes = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 1000; i++) list.Invoke(0.5f);
            // Counted inside the measured action, so the expected sum holds however often the
            // meter runs it. Steps of 0.5 add up exactly in a float at this size.
            calls += 1000;
        });
        Assert.Equal(0, bytes);
        Assert.Equal(1f + 0.5f * calls, sum);
    }
}
