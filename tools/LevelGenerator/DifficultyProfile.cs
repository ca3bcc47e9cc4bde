namespace Quarnel.LevelGenerator;

/// <summary>How hard a generated level is: hills that grow along the level, the set pieces on them and fuel spacing.</summary>
public sealed record DifficultyProfile
{
    /// <summary>The world whose look, scenery and music the level takes.</summary>
    public string Name { get; init; } = "forest";
    public float LengthMeters { get; init; } = 600;
    /// <summary>Hill amplitude (units) at the start and at the finish.</summary>
    public float AmplitudeStart { get; init; } = 1.5f;
    public float AmplitudeEnd { get; init; } = 4;
    /// <summary>Hill wavelength (units) at the start and at the finish; shorter is steeper.</summary>
    public float WavelengthStart { get; init; } = 60;
    public float WavelengthEnd { get; init; } = 35;
    public float MaxSlopeDegrees { get; init; } = 28;
    /// <summary>Kickers: a straight ramp up and a drop back to the hill line.</summary>
    public int Jumps { get; init; } = 2;
    public float JumpHeight { get; init; } = 2.2f;
    /// <summary>Sharp peaks that throw a fast vehicle into the air.</summary>
    public int Crests { get; init; } = 2;
    /// <summary>Stretches of close bumps that rock the chassis.</summary>
    public int BumpFields { get; init; }
    public float BumpHeight { get; init; } = 0.5f;
    /// <summary>Long steady climbs to a higher plateau; the slope is what asks for torque and grip.</summary>
    public int Climbs { get; init; }
    public float ClimbHeight { get; init; } = 4;
    public float ClimbDegrees { get; init; } = 24;
    /// <summary>Ledges: the ground steps down so the vehicle flies off and lands on a downslope.</summary>
    public int Drops { get; init; }
    public float DropHeight { get; init; } = 3;
    /// <summary>Units between fuel cans; a full tank of the free vehicle lasts about 25 s of throttle.</summary>
    public float FuelSpacing { get; init; } = 170;
    public int CoinGroups { get; init; } = 12;
    public int TargetCoinValue { get; init; } = 800;
    public bool RotationAlert { get; init; }
    /// <summary>World hazards laid on the ground: oil pools, collapsing platforms over dips, docks over water, crates.</summary>
    public int OilPools { get; init; }
    public int Platforms { get; init; }
    public int Docks { get; init; }
    public int CrateStacks { get; init; }
    /// <summary>Ravines with a rope bridge across; slalom flags; grazing cows (the world's living props).</summary>
    public int Bridges { get; init; }
    public int FlagSlaloms { get; init; }
    public int Cows { get; init; }
}
