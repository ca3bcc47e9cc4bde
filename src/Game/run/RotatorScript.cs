using System.Numerics;
using Quarnel.Engine;

/// <summary>Turns its object while it is drawn on screen (windmill sails, wheels of decorations).</summary>
public sealed class RotatorScript : Behaviour
{
    public Vector3 rotationSpeed = new(0, 0, -100); // degrees per second
    public bool visible;

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    protected override void Update()
    {
        if (visible)
        {
            Transform.LocalEulerAngles += rotationSpeed * Time.DeltaTime;
        }
    }
}
