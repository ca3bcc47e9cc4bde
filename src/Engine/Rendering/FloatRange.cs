namespace Quarnel.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds each time it is used (a plain number when both are equal).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();

    public float Largest => MathF.Max(Min, Max);
}
