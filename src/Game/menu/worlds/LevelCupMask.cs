using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The mask over the level-complete cup: its height follows the run's progress, with the ends held apart from the middle.</summary>
public sealed class LevelCupMask : Behaviour
{
    public const float progress100 = 1.0f;
    public const float progress99 = 0.99f;
    public const float progress1 = 0.01f;
    public const float progress0 = 0.0f;
    public const float progressDelta = 0.98f;

    public float height100 = 200;
    public float height99 = 180;
    public float height1 = 20;
    public float height0 = 0;

    /// <summary>The mask's height for <paramref name="progress"/>.</summary>
    public float HeightFor(float progress) => progress switch
    {
        >= progress100 => height100,
        >= progress99 => height99,
        <= progress0 => height0,
        <= progress1 => height1,
        _ => height1 + (progress - progress1) * (height99 - height1) / progressDelta,
    };

    public void SetProgress(float progress)
    {
        if (GetComponent<RectTransform>() is { } rt)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, HeightFor(progress));
        }
    }
}
