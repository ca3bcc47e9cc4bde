using Quarnel.Engine;

/// <summary>Destroys its object after a time in scaled seconds.</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 1;

    protected override void Update()
    {
        seconds -= Time.DeltaTime;
        if (seconds <= 0)
        {
            Destroy(GameObject);
        }
    }
}
