using Quarnel.Engine;

/// <summary>What the ghost recorder and player need of a drivable vehicle on the same object.</summary>
public interface IGhostVehicleSource
{
    /// <summary>The vehicle identifier written into the ghost file.</summary>
    string GhostIdentifier { get; }

    /// <summary>The transform the ghost tracks (the chassis).</summary>
    Transform? GhostChassis { get; }

    /// <summary>Releases the axle motors so the ghost's wheels roll freely.</summary>
    void GhostUnleash();
}
