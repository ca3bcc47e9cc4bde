/// <summary>A developer gift delivered with the session start.</summary>
public class Gift
{
    public string message = "";
    public int gems;
}
