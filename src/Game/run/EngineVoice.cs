/// <summary>
/// What the engine sounds like from moment to moment: revs follow the driven wheel's speed, and the load (the
/// throttle against a climb or a slow, heavy start) raises the pitch and brings in the rasping high loop; wheels
/// spinning free in the air or a coasting vehicle let the revs and the load fall back toward idle.
/// </summary>
public sealed class EngineVoice
{
    public const float IdlePitch = 0.8f;
    private const float RevsPitch = 0.5f; // pitch added from idle to full revs
    private const float LoadPitch = 0.5f; // pitch added at full load
    private const float RevUpSeconds = 0.12f;
    private const float RevDownSeconds = 0.45f;
    private const float LoadSeconds = 0.15f;
    private const float IdleRevs = 0.12f;
    private const float Volume = 0.7f;

    /// <summary>0 (idle) … 1 (the driven wheel at its motor's top speed).</summary>
    public float Revs { get; private set; } = IdleRevs;

    /// <summary>0 (no load: coasting, wheels in the air) … 1 (full throttle up a steep climb).</summary>
    public float Load { get; private set; }

    /// <summary>Pitch of both engine loops.</summary>
    public float Pitch => IdlePitch + RevsPitch * Revs + LoadPitch * Load;

    public float IdleVolume => Volume * (0.75f - 0.45f * Load) * (1 - 0.3f * Revs);

    public float HighVolume => Volume * (0.1f + 0.65f * Load) * (0.4f + 0.6f * Revs);

    /// <param name="dt">Frame time, seconds.</param>
    /// <param name="pulling">The engine drives the wheels (throttle, or reverse).</param>
    /// <param name="wheelSpeed">The driven wheel's speed relative to its motor's top speed (0…1).</param>
    /// <param name="climb">Sine of the slope the vehicle drives up (negative downhill).</param>
    /// <param name="onGround">The wheels touch the ground (in the air they spin free).</param>
    /// <param name="groundSpeed">The vehicle's speed relative to its top speed (0…1).</param>
    public void Update(float dt, bool pulling, float wheelSpeed, float climb, bool onGround, float groundSpeed)
    {
        var revsGoal = pulling ? Math.Clamp(MathF.Max(wheelSpeed, 0.3f), 0, 1) : Math.Clamp(wheelSpeed * 0.35f, IdleRevs, 0.4f);
        var loadGoal = 0f;
        if (pulling && onGround)
        {
            // Labouring: a climb, and the wheels still slow for the throttle asked (a start, a heavy patch).
            loadGoal = Math.Clamp(0.35f + climb * 2.2f + (1 - Math.Clamp(groundSpeed, 0, 1)) * 0.3f, 0, 1);
        }
        else if (pulling)
        {
            loadGoal = 0.08f;
        }
        Revs = Approach(Revs, revsGoal, revsGoal > Revs ? RevUpSeconds : RevDownSeconds, dt);
        Load = Approach(Load, loadGoal, LoadSeconds, dt);
    }

    private static float Approach(float value, float goal, float seconds, float dt) =>
        value + (goal - value) * (1 - MathF.Exp(-MathF.Max(0, dt) / seconds));
}
