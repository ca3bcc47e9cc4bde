using Quarnel.Monetization;

/// <summary>The game's answers about the player: profile, device and the selected level.</summary>
public class GameMetadataProvider : MetadataProvider
{
    public override Guid GetPlayer() => GameManager.Initialized ? GameManager.playerUuid : Guid.Empty;

    public override string GetDevice() => GameManager.Initialized ? GameManager.deviceUuid.ToString("D") : Guid.Empty.ToString("D");

    public override int GetLevel() => GameManager.Initialized ? GameManager.level?.fullIndex ?? 0 : 0;
}
