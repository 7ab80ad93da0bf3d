using Glossworks.Engine;

namespace Glossworks;

/// <summary>The cover screen: fills its progress bar, then loads the next scene of the build list.</summary>
public sealed class GameCoverLoader : Component
{
    public Label? percent;
    public Image? fill;

    /// <summary>The bar's progress, 0 to 1.</summary>
    public float fillamount;

    private bool loading;

    protected override void OnFrame()
    {
        if (loading) return;
        if (fillamount >= 1f)
        {
            if (percent.IsLive()) percent!.Text = "100%";
            loading = true;
            World.Current?.SceneManager.LoadScene(1);
            return;
        }
        fillamount += Time.DeltaTime * RandomSource.Shared.Range(0f, 0.6f);
        if (fill.IsLive()) fill!.FillAmount = fillamount;
        if (percent.IsLive()) percent!.Text = PercentText(fillamount);
    }

    /// <summary>The whole percentage, never above 100 even on a frame that overshoots.</summary>
    internal static string PercentText(float amount) =>
        Math.Min(100, (int)MathF.Ceiling(amount * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
