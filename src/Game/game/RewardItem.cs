/// <summary>One item of a daily reward: "coins", "gems", "outfit" or "headgear", with an identifier and an amount.</summary>
public class RewardItem
{
    public string type = "";
    public string? identifier;
    public int amount;
}
