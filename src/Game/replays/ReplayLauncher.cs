/// <summary>Opens the replay viewer from the menus: a level's stored rides, the player's own best first.</summary>
public static class ReplayLauncher
{
    /// <summary>The level has a stored ride of the player to watch.</summary>
    public static async Task<bool> HasReplayAsync(string level)
    {
        try
        {
            return await Ghosts.GetPersonalBestAsync(level).ConfigureAwait(true) is not null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The player's own best on the level and the ghost its next run would race (the board's or a chosen one), as stored.</summary>
    public static async Task<List<ReplayViewer.Entry>> EntriesAsync(string level)
    {
        var shown = new List<ReplayViewer.Entry>();
        var rides = new List<GhostMetadata>();
        if (await Ghosts.GetPersonalBestAsync(level).ConfigureAwait(true) is { } own)
        {
            rides.Add(own);
        }
        if (await RunSession.ChooseRaceGhostAsync(level).ConfigureAwait(true) is { personalBest: false } rival)
        {
            rides.Add(rival);
        }
        foreach (var ride in rides)
        {
            if (await Ghosts.GetGhostAsync(ride.ride).ConfigureAwait(true) is { } file)
            {
                var name = ride.personalBest ? Localization.GetText("personalBest") : ride.nick ?? "?";
                shown.Add(new ReplayViewer.Entry(name, file, ride.outfit, ride.headgear, ride.livery));
            }
        }
        return shown;
    }

    /// <summary>Opens the viewer on the level's stored rides; nothing happens when there are none.</summary>
    public static async Task WatchAsync(string level)
    {
        List<ReplayViewer.Entry> shown;
        try
        {
            shown = await EntriesAsync(level).ConfigureAwait(true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Quarnel.Engine.Debug.LogWarning($"Replay: the rides of {level} cannot be read: {e.Message}");
            return;
        }
        if (shown.Count > 0)
        {
            ReplayViewer.Open(level, shown, "Main");
        }
    }
}
