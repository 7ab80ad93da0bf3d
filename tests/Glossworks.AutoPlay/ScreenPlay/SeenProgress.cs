using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// The HUD's progress as drawn: the action bar and the steps bar (their fill, when shown), the steps count
/// text, and the progress dots' bar. Any of them moving is the step going on.
/// </summary>
public readonly record struct SeenProgress(float Action, float Steps, string StepsCount, float Dots)
{
    private const string Hud = "Canvas/Panels/Ingame/";

    public static SeenProgress Read() => new(Fill(Hud + "Action/Bar/Fill"), Fill(Hud + "Steps/Bar/Fill"), Text(Hud + "Steps/Count"), Fill(Hud + "ProgressDots/Bar/Fill"));

    /// <summary>Whether anything drawn moved on since the other reading.</summary>
    public bool MovedFrom(SeenProgress before) =>
        Action > before.Action + 1e-4f || Steps > before.Steps + 1e-4f || StepsCount != before.StepsCount || Dots > before.Dots + 1e-4f;

    private static float Fill(string path) =>
        SceneObject.Find(path) is { ActiveInHierarchy: true } o && o.GetComponent<Image>() is { IsActiveAndEnabled: true } image ? image.FillAmount : -1f;

    private static string Text(string path) =>
        SceneObject.Find(path) is { ActiveInHierarchy: true } o && o.GetComponent<Label>() is { IsActiveAndEnabled: true } label ? label.Text : "";

    public override string ToString() =>
        $"action {Shown(Action)}, steps {Shown(Steps)} \"{StepsCount}\", dots {Shown(Dots)}";

    private static string Shown(float fill) => fill < 0f ? "-" : fill.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
