/// <summary>A fuel can: fills the tank.</summary>
public sealed class FuelCanScript : CollectableScript
{
    public override void OnCollected() => levelManager?.OnFuelCanCollected(this);
}
