/*
 * Pins how Json turns text into dictionaries, lists and scalars and back, and how the reader
 * methods on such a map convert loosely typed values. The decoding tests go through Deserialize
 * or, for UTF-8 bytes, DeserializeObject, where null stands for refused input. The writing test
 * compares the exact text, so key order and number format count too. The tests share no state
 * apart from the thread's culture, which one of them changes and restores.
 */
namespace Quarnel.Game.Tests.server;

public sealed class JsonValueModelTests
{
    [Fact]
    public void Replies_decode_into_maps_lists_longs_doubles_and_strings()
    {
        // The value of "big" is 2^53 + 1, which a double cannot hold, so it survives only if whole
        // numbers go straight to long. "e" has no decimal point, yet its exponent makes it a
        // double.
        var map = (Dictionary<string, object?>)Json.Deserialize("""{"i": 3, "big": 9007199254740993, "d": 2.5, "e": 1e3, "s": "x", "b": true, "n": null, "l": [1, "a", null], "o": {"k": -1}}""")!;
        Assert.Equal(3L, map["i"]);
        Assert.Equal(9007199254740993L, map["big"]);
        Assert.Equal(2.5, map["d"]);
        Assert.Equal(1000.0, map["e"]);
        Assert.Equal("x", map["s"]);
        Assert.Equal(true, map["b"]);
        Assert.Null(map["n"]);
        Assert.Equal(new object?[] { 1L, "a", null }, (List<object?>)map["l"]!);
        Assert.Equal(-1L, ((Dictionary<string, object?>)map["o"]!)["k"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": }")]
    [InlineData("{} trailing")]
    public void Only_a_json_object_decodes_to_a_map(string body) =>
        Assert.Null(Json.DeserializeObject(System.Text.Encoding.UTF8.GetBytes(body)));

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_not_followed()
    {
        // The brackets balance, so this is well-formed JSON and null can only come from the depth
        // limit.
        var deep = new string('[', 10_000) + new string(']', 10_000);
        Assert.Null(Json.Deserialize(deep));
    }

    [Fact]
    public void Bodies_are_written_with_invariant_numbers_and_uuid_text()
    {
        var uuid = Guid.Parse("0123ABCD-0000-4000-8000-00000000000F");
        var body = new Dictionary<string, object?>
        {
            ["f"] = 0.1f,
            ["d"] = 2.5,
            ["i"] = 7,
            ["l"] = long.MaxValue,
            ["u"] = uuid,
            ["n"] = null,
            ["list"] = new[] { 1, 2 },
            ["m"] = new Dictionary<string, object?>(),
            ["text"] = "quote \" and é",
        };
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a writer that followed the current culture would
            // give 0,1 and break the JSON.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(
                """{"f":0.1,"d":2.5,"i":7,"l":9223372036854775807,"u":"0123abcd-0000-4000-8000-00000000000f","n":null,"list":[1,2],"m":{},"text":"quote \" and é"}""",
                Json.Serialize(body));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal("{}", Json.Serialize(new Dictionary<string, object?>()));
    }

    [Fact]
    public void Map_readers_convert_and_default()
    {
        var map = (Dictionary<string, object?>)Json.Deserialize("""{"a": [1, null, "a"], "n": null, "i": 41.6, "b": 1, "s": 12, "x": "y"}""")!;
        Assert.Equal(new[] { "1", "null", "a" }, map.GetStringArray("a"));
        Assert.Null(map.GetStringArray("x"));
        // A key holding null and a key that is absent both give the caller's default.
        Assert.Equal(5, map.GetInt("n", 5));
        Assert.Equal(5, map.GetInt("missing", 5));
        // The fraction is rounded, not cut off: 41.6 becomes 42, not 41.
        Assert.Equal(42, map.GetInt("i"));
        Assert.True(map.GetBoolean("b"));
        Assert.Equal("12", map.GetString("s"));
        Assert.Null(map.GetString("missing"));
        Assert.Null(map.GetIntArray("x"));
        // One key collides and one does not: the incoming "x" replaces the old value, while "keep"
        // is left alone.
        var target = new Dictionary<string, object?> { ["x"] = "old", ["keep"] = 1L };
        target.AddRange(map);
        Assert.Equal("y", target["x"]);
        Assert.Equal(1L, target["keep"]);
    }
}
