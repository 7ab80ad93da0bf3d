namespace Glossworks;

/// <summary>
/// The level's tool events: a tool (a group's way of adding, the container) started and completed. One
/// dictionary is kept for all of them, made at the level's first event (its start), so the event at a group's
/// end makes nothing; the analytics copy what they are sent.
/// </summary>
public partial class Level
{
    private Dictionary<string, object>? toolParameters;

    public void TrackingStartToolNew(string toolName, int toolIdx) =>
        OvraAnalyticsService.LogCustomEvent("toolStarted", ToolParameters(toolIdx + 1, null, toolName));

    public void TrackingEndToolNew(string toolName, int toolIdx) =>
        OvraAnalyticsService.LogCustomEvent("toolCompleted", ToolParameters(toolIdx + 1, null, toolName));

    public void TrackingStartTool(string toolName, string ingredientName) =>
        OvraAnalyticsService.LogCustomEvent("toolStarted", ToolParameters(currentIngredientSetupGroupIdx + 1, ingredientName, toolName));

    public void TrackingEndTool(string toolName, string ingredientName) =>
        OvraAnalyticsService.LogCustomEvent("toolCompleted", ToolParameters(currentIngredientSetupGroupIdx + 1, ingredientName, toolName));

    private Dictionary<string, object> ToolParameters(int toolId, string? ingredientName, string toolName)
    {
        var (type, idx) = isBonusLevel ? ("bonus", PlayerData.BonusLevelIdx)
            : clientRequestInfo.sponsor ? ("vip", PlayerData.VipLevelIdx)
            : ("regular", PlayerData.RegularLevelIdx);
        var p = toolParameters ??= new Dictionary<string, object>(5);
        p.Clear();
        p["missionType"] = type;
        p["missionLevel"] = AnalyticsBoxes.Of(idx + 1);
        p["toolID"] = AnalyticsBoxes.Of(toolId);
        if (ingredientName != null) p["ingredientName"] = ingredientName;
        p["toolName"] = toolName;
        return p;
    }
}
