/// <summary>An update note: what changed and the bonus for updating.</summary>
public class Update
{
    public string[]? changelog;
    public int bonus;
}
