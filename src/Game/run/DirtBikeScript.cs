using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>The bike's swing arm: keeps the rear handle pointing at the rear wheel; lowers the body's centre of mass.</summary>
public sealed class DirtBikeScript : Behaviour
{
    private const float CenterOfMassDrop = 0.1f;

    public Transform? rearWheelHandle;
    public Transform? rearWheel;

    protected override void Start()
    {
        if (GameObject.GetComponent<RustyScript>() is { chassisBody: { } chassis } rusty)
        {
            rusty.baseCenterOfMass -= new Vector2(0, CenterOfMassDrop);
            chassis.CenterOfMass -= new Vector2(0, CenterOfMassDrop);
        }
    }

    protected override void Update()
    {
        if (rearWheelHandle is null || rearWheel is null)
        {
            return;
        }
        var d = rearWheelHandle.Position - rearWheel.Position;
        rearWheelHandle.EulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 57.32f);
    }
}
