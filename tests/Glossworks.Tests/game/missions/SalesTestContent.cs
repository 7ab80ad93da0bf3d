/*
 * Writes a catalogue of nothing but sales, so mission tests can choose prices, rewards and waits;
 * ids go into the JSON as they are and must need no escaping.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.missions;

internal static class SalesTestContent
{
    /// <summary>A catalogue holding only sales: (id, price, reward, minutes).</summary>
    public static TestContent WithSales(this TestContent content, params (string id, int price, int reward, int minutes)[] sales)
    {
        var items = string.Join(",\n", sales.Select(s =>
            $$"""{ "saleId": "{{s.id}}", "price": {{s.price}}, "reward": {{s.reward}}, "waitMinutes": {{s.minutes}} }"""));
        return content.Write("MeshAssets.asset.json", $$"""{ "sales": [ {{items}} ] }""");
    }
}
