/// <summary>An entry of the friend list (or the random-opponent placeholder).</summary>
public class Friend
{
    /// <summary>The random-opponent entry's invite code.</summary>
    public const string RandomInvite = "random";

    public string invite = "";
    public string? nick;
    public string? avatar;
    public bool random;
    public int wins;
    public int losses;
    public bool deleted;
    public bool badge;
    public int reward;

    /// <summary>"play", "ping", "wait", or none.</summary>
    public string? duel;
}
