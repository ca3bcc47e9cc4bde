using Quarnel.Engine;

/// <summary>
/// Opening a ghost share file given to the game (the command line, the file manager): the file is read with the ghost
/// store's checks and imported into the store, then the player is offered to race it on its level.
/// </summary>
public static class GhostOpener
{
    /// <summary>What opening a file gave: the stored ghost to race, or the message that refuses it.</summary>
    public readonly record struct Opened(GhostMetadata? ghost, string? vehicle, string? refusal);

    /// <summary>Reads and imports the file at <paramref name="path"/>; a refusal is logged with its detail and carries the player's text.</summary>
    public static async Task<Opened> OpenAsync(string path)
    {
        try
        {
            var share = await GhostShareFile.ReadAsync(path, GhostShareFile.ShippedLevel, GhostShareFile.ShippedVehicle).ConfigureAwait(true);
            var metadata = await share.ImportAsync(Ghosts.Instance).ConfigureAwait(true);
            Debug.Log($"Ghosts: opened {Path.GetFileName(path)}: {share.nick ?? "?"} on {share.level} in the {share.vehicle}, {share.distance} m, {share.time:0.00} s.");
            return new Opened(metadata, share.vehicle, null);
        }
        catch (GhostShareFile.RefusedException e)
        {
            Debug.LogWarning($"Ghosts: {Path.GetFileName(path)} refused: {e.Message}");
            return new Opened(null, null, e.PlayerMessage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store could not write the ghost (a full disk, a locked folder).
            Debug.LogWarning($"Ghosts: {Path.GetFileName(path)} could not be stored: {e.Message}");
            return new Opened(null, null, Localization.GetText("ghostFile.notStored"));
        }
    }

    /// <summary>The offer's text: who drove where, how far and how fast.</summary>
    public static string OfferText(GhostMetadata ghost)
    {
        var found = GameManager.Initialized ? GameManager.settings.FindLevel(ghost.level) : null;
        var level = found is null ? null : LevelName.GetLevelName(found);
        return string.Format(Localization.CurrentCulture, Localization.GetText("ghostFile.offer"),
            string.IsNullOrWhiteSpace(ghost.nick) ? Localization.GetText("ghostFile.someone") : ghost.nick,
            string.IsNullOrEmpty(level) ? ghost.level : level,
            Formatters.ToFormattedDistance(ghost.distance),
            Formatters.ToFormattedRideTimeWithHundredths(ghost.time));
    }

    /// <summary>
    /// Shows the outcome of opening: the refusal as a message, or the offer to race; <paramref name="race"/> runs when the
    /// player takes it, <paramref name="done"/> when the dialog is closed any other way.
    /// </summary>
    public static void Offer(Opened opened, Action<GhostMetadata> race, Action done)
    {
        if (opened.ghost is not { } ghost)
        {
            ModalPanel.Instance.Show(title: Localization.GetText("ghostFile.title"), message: opened.refusal, yesAction: p => p.Dismiss(done));
            return;
        }
        ModalPanel.Instance.Show(
            title: Localization.GetText("ghostFile.title"),
            message: OfferText(ghost),
            yesText: Localization.GetText("ghostFile.race"),
            noText: Localization.GetText("ghostFile.later"),
            yesAction: p => p.Dismiss(() => race(ghost)),
            noAction: p => p.Dismiss(done),
            closeAction: p => p.Dismiss(done));
    }

    /// <summary>
    /// Opens the file once the menu takes input and offers it there: taking the offer opens its level as a level tile
    /// does (its summary when the level is open to the player, else the way to unlock it), and the level's runs race it.
    /// </summary>
    public static void OpenAtMenu(string path)
    {
        void Ready(MenuScript menu)
        {
            MenuScript.BecameInteractive -= Ready;
            _ = OfferAtMenuAsync(menu, path);
        }
        MenuScript.BecameInteractive += Ready;
    }

    private static async Task OfferAtMenuAsync(MenuScript menu, string path)
    {
        var opened = await OpenAsync(path).ConfigureAwait(true);
        Offer(opened, ghost =>
        {
            if (menu != null && GameManager.settings.FindLevel(ghost.level) is { } level)
            {
                ChooseToRace(ghost);
                menu.SelectLevel(level);
            }
        }, () => { });
    }

    private static bool _offering;

    /// <summary>
    /// Opens ghost files dropped onto the window, wherever the player is: in the menu taking the offer opens the level as
    /// its tile does; elsewhere (a run is paused for the question) it starts the level with the selected vehicle.
    /// </summary>
    public static void ListenForDrops()
    {
        Application.FilesDropped -= OnFilesDropped;
        Application.FilesDropped += OnFilesDropped;
    }

    private static void OnFilesDropped(string[] paths)
    {
        if (_offering || paths.FirstOrDefault(p => p.EndsWith(GhostShareFile.Extension, StringComparison.OrdinalIgnoreCase)) is not { } path)
        {
            return;
        }
        _ = OfferDroppedAsync(path);
    }

    private static async Task OfferDroppedAsync(string path)
    {
        _offering = true;
        try
        {
            if (MenuScript.Current is { } menu && menu != null)
            {
                await OfferAtMenuAsync(menu, path).ConfigureAwait(true);
                return;
            }
            UIScript.Current?.Pause();
            var opened = await OpenAsync(path).ConfigureAwait(true);
            Offer(opened, ghost =>
            {
                if (GameManager.Initialized && GameManager.settings.FindLevel(ghost.level) is { } level)
                {
                    ChooseToRace(ghost);
                    GameManager.SelectLevel(level);
                    if (GameManager.vehicle is null && GameManager.settings.GetVehicle(GameManager.settings.freeVehicleId) is { } free)
                    {
                        GameManager.SelectVehicle(free);
                    }
                    Time.TimeScale = 1;
                    SceneLoader.Instance.LoadScene(GameManager.StartGame());
                }
            }, () => { });
        }
        finally
        {
            _offering = false;
        }
    }

    /// <summary>Makes the ghost the one raced on its level; the caller then starts that level.</summary>
    public static void ChooseToRace(GhostMetadata ghost) => RunSession.chosenRaceGhost = ghost;
}
