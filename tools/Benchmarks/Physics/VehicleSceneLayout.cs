using System.Numerics;

namespace Quarnel.Benchmarks.Physics;

/// <summary>
/// The numbers of the benchmark scene, shared by the facade and the direct-engine builds so both simulate the
/// same thing: a 2 km hilly ground line, 300 coin triggers over it, a chassis on two suspended driven wheels and
/// a ten-part ragdoll driver on hinges.
/// </summary>
internal static class VehicleSceneLayout
{
    public const float StepSeconds = 0.02f;
    public const float TerrainLength = 2000f;
    public const float TerrainPointSpacing = 2f;
    public const int CoinCount = 300;
    public const float CoinRadius = 0.5f;
    public const int VehicleLayer = 8;
    /// <summary>The driver's parts overlap where they meet, so they collide with the world but not with each other.</summary>
    public const int DriverLayer = 9;
    public const int GroundLayer = 10;
    public const int CoinLayer = 12;
    public const float ChassisMass = 4f;
    public const float WheelMass = 0.5f;
    public const float WheelRadius = 0.4f;
    public const float MotorSpeedDegrees = -1500f;
    public const float MotorTorque = 150f;
    public const float SuspensionFrequency = 8f;
    public const float SuspensionDamping = 1f;
    public const float PartMass = 0.05f;

    /// <summary>Steps after which the vehicle is put back at the start, so every run sees the same stretch.</summary>
    public const int StepsPerLap = 1500;

    public static readonly Vector2 ChassisStart = new(10f, 6f);
    public static readonly Vector2 ChassisSize = new(3f, 0.6f);
    public static readonly Vector2[] WheelOffsets = [new(-1.2f, -0.75f), new(1.2f, -0.75f)];

    public static float GroundHeight(float x) => 3f * MathF.Sin(x / 37f) + 1.2f * MathF.Sin(x / 11f) + 0.4f * MathF.Sin(x / 3.7f);

    public static Vector2[] TerrainPoints()
    {
        var count = (int)(TerrainLength / TerrainPointSpacing) + 1;
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var x = i * TerrainPointSpacing;
            points[i] = new Vector2(x, GroundHeight(x));
        }
        return points;
    }

    public static Vector2 Coin(int index)
    {
        var x = 20f + index * ((TerrainLength - 40f) / CoinCount);
        return new Vector2(x, GroundHeight(x) + 1.6f);
    }

    /// <summary>A ragdoll part: name, offset from the chassis centre, size (x = radius for the head), parent part index (−1 = chassis), hinge point offset from the chassis centre.</summary>
    public readonly record struct Part(string Name, Vector2 Offset, Vector2 Size, int Parent, Vector2 Hinge, bool Circle = false);

    public static readonly Part[] Ragdoll =
    [
        new("body", new(0f, 0.9f), new(0.3f, 0.6f), -1, new(0f, 0.6f)),
        new("head", new(0f, 1.45f), new(0.2f, 0f), 0, new(0f, 1.25f), Circle: true),
        new("rightUpperArm", new(0.15f, 1.0f), new(0.1f, 0.3f), 0, new(0.15f, 1.15f)),
        new("rightForearm", new(0.3f, 0.85f), new(0.3f, 0.08f), 2, new(0.15f, 0.85f)),
        new("leftUpperArm", new(-0.15f, 1.0f), new(0.1f, 0.3f), 0, new(-0.15f, 1.15f)),
        new("leftForearm", new(0.0f, 0.85f), new(0.3f, 0.08f), 4, new(-0.15f, 0.85f)),
        new("rightThigh", new(0.2f, 0.6f), new(0.4f, 0.12f), 0, new(0.0f, 0.6f)),
        new("rightShank", new(0.4f, 0.4f), new(0.1f, 0.4f), 6, new(0.4f, 0.6f)),
        new("leftThigh", new(0.15f, 0.55f), new(0.3f, 0.12f), 0, new(0.0f, 0.55f)),
        new("leftShank", new(0.3f, 0.35f), new(0.1f, 0.4f), 8, new(0.3f, 0.55f)),
    ];
}
