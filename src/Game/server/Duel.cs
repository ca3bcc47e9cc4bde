/// <summary>A duel between two friends. This first version holds what starting a duel run reads.</summary>
public class Duel
{
    public Guid uuid;
    public string level = "";
    public string vehicle = "";
    public int[] upgrades = [1, 1, 1, 1];
}
