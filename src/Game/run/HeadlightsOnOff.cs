using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>A trigger in a level that switches the passing vehicle's headlights on (a tunnel, the night) or off again.</summary>
public sealed class HeadlightsOnOff : Behaviour
{
    public bool turnLightsOn = true;
    private bool switched;
    private RustyScript? car;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (switched)
        {
            return;
        }
        car ??= other.GetComponentInParent<RustyScript>();
        if (car is null)
        {
            return;
        }
        car.EnableHeadlights(turnLightsOn);
        switched = true;
    }

    protected override void OnTriggerExit2D(Collider2D other) => switched = false;
}
