using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// The run's side of the ghosts: builds the ghost vehicle to race against (the leaderboard's ghost, else the
/// player's own best ride on the level) and stores the run's recording afterwards.
/// </summary>
public static class RaceGhost
{
    /// <summary>Name of the ghost vehicle's root object.</summary>
    public const string GhostObjectName = "Ghost";

    /// <summary>
    /// Loads the ghost of a ride and builds its vehicle at <paramref name="position"/>, disabled until the race
    /// starts. The result is its metadata, or none when anything is missing (the run then goes without ghost).
    /// </summary>
    public static async Task<GhostMetadata?> LoadGhostAsync(Guid uuid, Vector3 position, Action<GhostVehiclePlayer> created)
    {
        var metadata = await Ghosts.GetMetadataAsync(uuid);
        if (metadata is null)
        {
            return null;
        }
        var file = await Ghosts.GetGhostAsync(uuid);
        if (file is null || !file.Valid)
        {
            return null;
        }
        var descriptor = await VehicleDescriptor.LoadAsync(file.Vehicle!);
        if (descriptor?.vehicle is null)
        {
            return null;
        }
        var ghost = descriptor.vehicle.Instantiate();
        ghost.Transform.Position = position;
        ghost.Transform.Rotation = Quaternion.Identity;
        ghost.Name = GhostObjectName;
        try
        {
            var player = ghost.AddComponent<GhostVehiclePlayer>();
            player.file = file;
            created(player);
            await player.renderer.SetOutfitAsync(metadata.outfit, metadata.headgear, metadata.livery);
            return metadata;
        }
        catch
        {
            // A half-built ghost must not race on its own.
            EngineObject.Destroy(ghost);
            throw;
        }
    }

    /// <summary>
    /// The ghost a run races outside duels: the one the leaderboard names, and the player's own best ride on the
    /// level when the leaderboard names none or it cannot be shown. Failures give none.
    /// </summary>
    public static async Task<GhostMetadata?> LoadRaceGhostAsync(Guid leaderboardGhost, string level, Vector3 position, Action<GhostVehiclePlayer> created)
    {
        if (leaderboardGhost != Guid.Empty)
        {
            var rival = await TryLoadAsync(leaderboardGhost, position, created);
            if (rival is not null)
            {
                return rival;
            }
        }
        GhostMetadata? best;
        try
        {
            best = await Ghosts.GetPersonalBestAsync(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Ghosts: cannot look up the own best ride of {level}: {e.Message}");
            return null;
        }
        return best is null ? null : await TryLoadAsync(best.ride, position, created);
    }

    /// <summary>Stores the run's recording in the local ghost store, fire and forget; a failure is logged only.</summary>
    public static Task StoreGhostAsync(GhostMetadata metadata, GhostFile file) =>
        Ghosts.AddGhostAsync(metadata, file).ContinueWith(
            t => Debug.LogError("Failed to save ghost locally: " + t.Exception!.GetBaseException()),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);

    private static async Task<GhostMetadata?> TryLoadAsync(Guid uuid, Vector3 position, Action<GhostVehiclePlayer> created)
    {
        try
        {
            return await LoadGhostAsync(uuid, position, created);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Ghosts: the run goes without the ghost {uuid:D}: {e.Message}");
            return null;
        }
    }
}
