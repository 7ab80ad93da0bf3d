/*
 * Covers two helpers: JsonUtils.ToJsonString, which writes dictionaries and lists as JSON text,
 * and the Shuffle extension for lists. The JSON tests compare exact text for simple values, then
 * parse the output of awkward ones with System.Text.Json, so that an independent reader judges its
 * validity. The shuffle tests check that no element is lost and that the orders are evenly spread,
 * using seeded random sources so that each run repeats.
 */
using System.Globalization;
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.pooling;

public class SmallUtilitiesTests
{
    [Fact]
    public void NumbersAndBooleansAreWrittenBareAndTextsQuotedInInsertionOrder()
    {
        var dict = new Dictionary<string, object?>
        {
            ["n"] = 5,
            ["s"] = "x",
            ["b"] = "true",
            ["a"] = new object[] { 1, 2 },
        };
        // The text "true" under "b" comes out as a bare boolean, while "x" keeps its quotes, so
        // the writer looks at a string's content and not just its type.
        Assert.Equal("""{ "n": 5, "s": "x", "b": true, "a": [ 1, 2 ] }""", JsonUtils.ToJsonString(dict));
    }

    [Fact]
    public void TheTextIsValidJsonWhateverTheValuesAndTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // A culture that writes 1,5 for one and a half.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The culture is ambient for the running thread, so the finally block puts the saved one
        // back even when an assertion throws. Otherwise later tests could format their numbers
        // with a comma.
        CultureInfo.CurrentCulture = comma;
        try
        {
            var dict = new Dictionary<string, object?>
            {
                ["quote \"key\""] = "she said \"hi\"\n",
                ["half"] = 1.5f,
                ["nan"] = float.NaN,
                ["inf"] = double.PositiveInfinity,
                ["none"] = null,
                ["nested"] = new Dictionary<string, object?> { ["list"] = new List<object?> { "a\\b", 3, null } },
            };
            var text = JsonUtils.ToJsonString(dict);
            // Parse throws on malformed text, which makes this line a check too: an unescaped
            // quote or a half written as 1,5 would stop the test here.
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            Assert.Equal("she said \"hi\"\n", root.GetProperty("quote \"key\"").GetString());
            Assert.Equal(1.5, root.GetProperty("half").GetDouble());
            // JSON has no number for NaN or infinity, so both are written as quoted text.
            Assert.Equal("NaN", root.GetProperty("nan").GetString());
            Assert.Equal(JsonValueKind.String, root.GetProperty("inf").ValueKind);
            Assert.Equal(JsonValueKind.Null, root.GetProperty("none").ValueKind);
            var list = root.GetProperty("nested").GetProperty("list");
            Assert.Equal("a\\b", list[0].GetString());
            Assert.Equal(3, list[1].GetInt32());
            Assert.Equal(JsonValueKind.Null, list[2].ValueKind);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void NoDictionaryOrArrayWritesNull()
    {
        // The casts pick the overload, since a plain null would fit both. A null container gives
        // upper-case NULL, unlike a null value inside a dictionary, which reads back as a JSON
        // null.
        Assert.Equal("NULL", JsonUtils.ToJsonString((IDictionary<string, object?>?)null));
        Assert.Equal("NULL", JsonUtils.ToJsonString((System.Collections.IList?)null));
        Assert.Equal("[  ]", JsonUtils.ToJsonString(Array.Empty<object>()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public void AShuffleKeepsEveryElement(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        list.Shuffle(new RandomSource(7));
        // Sorting the shuffled list must restore 0 to count - 1, which exposes lost or repeated
        // elements. Counts 0 and 1 cover lists with nothing to swap.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
        if (count == 1) Assert.Equal(new[] { 0 }, list);
    }

    [Fact]
    public void AShuffleReachesEveryOrderOfThreeAboutEquallyOften()
    {
        var random = new RandomSource(3);
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle(random);
            string key = string.Concat(list);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, seen.Count);
        // Three elements have six orders, so 6000 shuffles average 1000 each. The standard
        // deviation is about 29, which puts the limits of 150 either way some five deviations out;
        // a biased swap range would overstep them.
        Assert.All(seen.Values, n => Assert.InRange(n, 850, 1150));
    }
}
