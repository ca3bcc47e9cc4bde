/// <summary>
/// The record of one finished run. This first version holds what saving a ride reads; the run controller
/// fills in the rest of the record.
/// </summary>
public class Ride
{
    public Guid uuid = Guid.NewGuid();
    /// <summary>The duel the run belongs to; empty for an ordinary run.</summary>
    public Guid duel;
    public string level = "";
    public string vehicle = "";
    public int coins;
}
