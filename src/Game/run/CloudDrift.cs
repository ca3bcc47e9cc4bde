using System.Numerics;
using Quarnel.Engine;

/// <summary>Drifts a cloud across the sky and wraps it around.</summary>
public sealed class CloudDrift : Behaviour
{
    private const float WrapAt = 80; // units either side of the sky's centre

    public float speed = 0.5f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X -= speed * Time.DeltaTime;
        if (p.X < -WrapAt)
        {
            p.X += WrapAt * 2;
        }
        Transform.LocalPosition = p;
    }
}
