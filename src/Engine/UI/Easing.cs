/*
 * Bends linear tween time into progress without keeping state; the curves share their ends, 0 and
 * 1.
 */
namespace Quarnel.Engine.UI;

public static class Easing
{
    /// <summary>
    /// Sets the overshoot to about 10%: InBack dips to -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Maps 0…1 time to 0…1 progress (the back eases leave the range briefly).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // AnimatorState.Apply passes times below 0 or above 1 outside a track's span; clamping
        // holds its end values.
        t = Mathf.Clamp01(t);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * MathF.Pow(t - 1f, 3f) + BackOvershoot * MathF.Pow(t - 1f, 2f),
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            _ => t,
        };
    }
}
