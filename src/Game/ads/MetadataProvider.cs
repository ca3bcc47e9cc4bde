namespace Quarnel.Monetization;

/// <summary>Tells the mediation who plays and where.</summary>
public abstract class MetadataProvider
{
    public abstract Guid GetPlayer();

    public abstract string GetDevice();

    public abstract int GetLevel();
}
