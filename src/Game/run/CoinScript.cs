/// <summary>A coin worth 50, 100 or 500.</summary>
public sealed class CoinScript : CollectableScript
{
    public int value;

    public override void OnCollected() => levelManager?.OnCoinCollected(value);
}
