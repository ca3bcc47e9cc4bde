/// <summary>A coin group of a level: the placeholders that the coin spawner fills at the start of a run.</summary>
public sealed class CoinGroupData
{
    /// <summary>Placeholder positions [x, y], left to right.</summary>
    public List<float[]> placeholders = new();
}
