
namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// What a melting ingredient adds: how far it sinks into the spoon as it melts (<c>meltCurve</c> over
/// <c>meltAmount</c>). The melting station dresses the piece in its own soft-wax material; its "MeltingPrep" is the melt kind's animator state.
/// </summary>
public static class MeltingIngredients
{
    /// <summary>The curve is read at the spoon's level times this.</summary>
    public const float MeltAmount = 1f;

    /// <summary>The solid sinks 0.6 into the spoon, slowly at first, then as it gives way.</summary>
    private static readonly List<object> SinkCurve = new() { new List<float> { 0, 0 }, new List<float> { 0.5f, 0.18f }, new List<float> { 1, 0.6f } };

    public static void AddMeltFields(IngredientShelf.Entry e, Json.Obj ingredient)
    {
        if (e.BowlAction != "Melt") return;
        ingredient["meltAmount"] = MeltAmount;
        ingredient["meltCurve"] = SinkCurve;
    }
}
