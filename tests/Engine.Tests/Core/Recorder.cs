/*
 * Turns lifecycle hooks into text entries, so a test can check which hooks ran, how often and in
 * what order.
 */
namespace Glossworks.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Static, so all recorders write here and entries outlive a test; clear it before counting,
    /// and tell recorders apart by label.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string label = "r";

    private void Note(string hook) => Journal.Add($"{label}:{hook}");

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnPhysicsStep() => Note("Physics");
    protected internal override void OnLateFrame() => Note("Late");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
}
