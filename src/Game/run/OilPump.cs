using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// A nodding oil pump by the track: while on screen its crank turns, the walking beam rocks and the pitman arm
/// follows, slower on the down stroke. Pumps farther back are drawn a little smaller and hazier.
/// </summary>
public sealed class OilPump : Behaviour
{
    private const float Speed = 1.5f; // radians per second
    private const float SlowStrokeFactor = 1.75f;

    public Transform? balast;
    public Transform? handle;
    public Transform? motor;
    public int distanceIndex = 1;
    public float phase;
    public bool visible;

    protected override void Start()
    {
        phase = RunRandom.Range(-0.4f, 0.4f);
        var size = RunRandom.Range(0.9f - 0.05f * distanceIndex, 1.1f - 0.05f * distanceIndex);
        Transform.LocalScale *= size;
        Pose();
    }

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    protected override void Update()
    {
        if (!visible)
        {
            return;
        }
        var step = Speed * Time.DeltaTime;
        if (phase is > MathF.PI / 2 and < 3 * MathF.PI / 2)
        {
            step *= SlowStrokeFactor;
        }
        phase += step;
        if (phase >= MathF.Tau)
        {
            phase = 0;
        }
        Pose();
    }

    private void Pose()
    {
        if (motor is not null)
        {
            motor.LocalEulerAngles = new Vector3(0, 0, -phase * Mathf.Rad2Deg);
        }
        if (balast is not null)
        {
            balast.LocalEulerAngles = new Vector3(0, 0, -30 * MathF.Sin(phase));
        }
        if (handle is not null)
        {
            handle.LocalEulerAngles = new Vector3(0, 0, -16.5f * MathF.Cos(phase) - 4);
        }
    }
}
