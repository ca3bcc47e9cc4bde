/// <summary>A world of the catalogue: a group of levels with its own look.</summary>
public class World
{
    public string identifier = "";
    /// <summary>Announced but not yet playable: its levels have no scenes yet.</summary>
    public bool comingSoon;
    public int index;
    public string label = "";
    public string gameServicesUnlockAchievement = "";
    /// <summary>A bonus world, opened by a gate level of a main world.</summary>
    public bool bonus;
    /// <summary>The catalogue records of the world's levels, in order.</summary>
    public List<Level> levels = new();

    public override string ToString() => identifier;
}
