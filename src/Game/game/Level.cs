using System.Text.Json.Serialization;

/// <summary>A playable level of the catalogue. Its <see cref="name"/> is the name of the scene that holds it.</summary>
public class Level
{
    /// <summary>The scene name (the level identifier unless the catalogue names another scene).</summary>
    public string name = "";
    [JsonIgnore]
    public World world = null!;
    public string identifier = "";
    public bool last;
    [JsonIgnore]
    public int index;
    [JsonIgnore]
    public int fullIndex;
    public string label = "";
    public string fullLabel = "";
    /// <summary>Coins for the third star (ordinary levels).</summary>
    public int coins;
    /// <summary>Distance to the finish, in run distance units.</summary>
    public float length;
    /// <summary>Seconds for the second star (ordinary levels).</summary>
    public int targetTime;
    public int checkpoint1;
    public int checkpoint2;
    /// <summary>The catalogue's price for a level bought out of order (the server hands out the prices in force).</summary>
    public Price? price;

    public override string ToString() => identifier;
}
