namespace Glossworks.Tools.LevelSet;

/// <summary>
/// One ingredient group: its ingredients (in order), how it is mixed and how the liquid stands and looks after it;
/// <paramref name="Unblended"/> names blender ingredients left standing in the jar for the next one.
/// </summary>
public sealed record Group(string[] Ingredients, int Mix, float Liquid, string Texture, string Before = "None", string After = "None",
    string[]? Unblended = null);

/// <summary>A cooking level as the funnel plays it: the product, the props, the client's request and the groups.</summary>
public sealed record LevelDesign(
    string Name, string Kind, string Bowl, string Container, string Tool, string Client, string Request, Group[] Groups,
    int Reward, bool Sponsor = false, string SponsorName = "")
{
    /// <summary>The face material set of the level's product: its kind and its final look.</summary>
    public string ProductName => Kind + Groups[^1].Texture;
}
