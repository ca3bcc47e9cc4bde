/// <summary>A checkpoint marker: reports the pass and plays its own celebration.</summary>
public sealed class Checkpoint : CollectableScript
{
    public BalloonSystem? balloons;

    public override void OnCollected()
    {
        levelManager?.OnCheckpointCollected(this);
        // The marker stays; only its balloons burst.
        StopAnimating();
    }
}
