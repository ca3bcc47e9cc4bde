namespace Quarnel.LevelGenerator;

/// <summary>How hard a generated level is: hills that grow along the level, jumps, crests and fuel spacing.</summary>
public sealed record DifficultyProfile
{
    public string Name { get; init; } = "forest";
    public float LengthMeters { get; init; } = 600;
    /// <summary>Hill amplitude (units) at the start and at the finish.</summary>
    public float AmplitudeStart { get; init; } = 1.5f;
    public float AmplitudeEnd { get; init; } = 4;
    /// <summary>Hill wavelength (units) at the start and at the finish; shorter is steeper.</summary>
    public float WavelengthStart { get; init; } = 60;
    public float WavelengthEnd { get; init; } = 35;
    public float MaxSlopeDegrees { get; init; } = 28;
    public int Jumps { get; init; } = 2;
    public int Crests { get; init; } = 2;
    /// <summary>Units between fuel cans; a full tank of the free vehicle lasts about 25 s of throttle.</summary>
    public float FuelSpacing { get; init; } = 170;
    public int CoinGroups { get; init; } = 12;
    public int TargetCoinValue { get; init; } = 800;
    public bool RotationAlert { get; init; }
}
