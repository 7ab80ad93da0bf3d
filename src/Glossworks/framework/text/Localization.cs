using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The game's text table: on first use it reads the text resource "TextData" (JSON: "textData" and "alertData")
/// and answers texts and alerts by identifier. An unreadable table is logged once and leaves both lists empty, so
/// every text asked for comes back as its identifier.
/// </summary>
public sealed class Localization : SingletonAsset<Localization>
{
    public const string ResourceName = "TextData";

    public List<LocalizedData> textData = new();
    public List<LocalizedAlert> alertData = new();
    [NonSerialized] public bool isInit;

    /// <summary>Where the table is written while authoring; the game reads the resource by name.</summary>
    public string localizationJsonPath = "content/TextData.json";

    public sealed class LocalizedData
    {
        public string name = "";
        public string text = "";
    }

    public sealed class LocalizedAlert
    {
        public string name = "";
        public string header = "";
        public string body = "";
        public string[] buttons = Array.Empty<string>();
    }

    /// <summary>The table's file as a whole.</summary>
    public sealed class SaveData
    {
        public List<LocalizedData> textData = new();
        public List<LocalizedAlert> alertData = new();
    }

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        LoadFromJson();
    }

    public void LoadFromJson()
    {
        textData = new List<LocalizedData>();
        alertData = new List<LocalizedAlert>();
        var content = World.Current?.Content;
        if (content == null) return;
        string file = content.FullPath(ResourceName + ".json");
        var asset = content.Load<TextAsset>(ResourceName);
        if (asset == null)
        {
            Log.Error($"{file}: the text table is missing or unreadable; every text shows its identifier");
            return;
        }
        var data = TextTableReader.Read(asset.Text, file);
        if (data == null) return;
        textData = data.textData;
        alertData = data.alertData;
    }

    /// <summary>The text of the first entry named exactly so; the identifier itself when there is none or it is empty.</summary>
    public static string GetString(string id)
    {
        id ??= "";
        var table = Instance?.textData;
        if (table != null)
            foreach (var entry in table)
                if (entry.name == id)
                {
                    if (!string.IsNullOrEmpty(entry.text)) return entry.text;
                    break;
                }
        Log.Info("No text for id: " + id);
        return id;
    }

    public static string GetStringFormatted(string id, params string[] strParams) => TextFormat.Fill(GetString(id), strParams);

    /// <summary>The alert named after the member, or after its number when it has no name; null (logged) when none is.</summary>
    public static LocalizedAlert? GetAlert(AlertTypes id)
    {
        string key = Enum.IsDefined(id) ? id.ToString() : ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return GetAlert(key);
    }

    /// <summary>The alert named exactly so; null (logged) when there is none.</summary>
    public static LocalizedAlert? GetAlert(string key)
    {
        var alerts = Instance?.alertData;
        if (alerts != null)
            foreach (var alert in alerts)
                if (alert.name == key) return alert;
        Log.Info("No alert for id: " + key);
        return null;
    }

    public void SortLists()
    {
        textData.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        alertData.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
    }
}
