using System.Globalization;

/// <summary>The price of an item: in gems when <see cref="Gems"/> is above 0, else in coins.</summary>
public class Price
{
    public int Gems;
    public int GemsPlus;
    public int Coins;
    public string? Cash;

    [System.Text.Json.Serialization.JsonConstructor]
    public Price(int gems = 0, int gemsPlus = 0, int coins = 0, string? cash = null)
    {
        Gems = gems;
        GemsPlus = gemsPlus;
        Coins = coins;
        Cash = cash;
    }

    /// <summary>Reads a server map: "gems" (or the older "jams") and "coins".</summary>
    public Price(IDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Gems = values.ContainsKey("gems") ? ReadInt(values, "gems") : ReadInt(values, "jams");
        Coins = ReadInt(values, "coins");
    }

    public override string ToString() => Gems > 0 ? $"{Gems} gems" : $"{Coins} coins";

    private static int ReadInt(IDictionary<string, object?> values, string key) =>
        values.TryGetValue(key, out var v) && PlayerState.Score.Unwrap(v) is { } x ? Convert.ToInt32(x, CultureInfo.InvariantCulture) : 0;
}
