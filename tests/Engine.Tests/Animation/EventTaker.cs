/*
 * Logs the calls it receives as text in one list, adding the frame number only for OnEnd; HideSelf
 * deactivates its own object and logs nothing.
 */
namespace Glossworks.Engine.Tests.Animation;

/// <summary>Receives clip events and notes the frame of each.</summary>
public class EventTaker : Component
{
    public readonly List<string> calls = new();

    public void OnEnd() => calls.Add($"OnEnd@{Time.FrameCount}");
    public void Count(int n) => calls.Add($"Count {n}");
    public void Scale(float f) => calls.Add($"Scale {f}");
    public void Say(string s) => calls.Add($"Say {s}");
    public void HideSelf() => SceneObject.SetActive(false);
}
