namespace Quarnel;

/// <summary>
/// Tells when the boot's start-up is over for a headless session: the menu takes input, the first level's run is
/// ready, or the boot stopped on its initialization error. --frames and --seconds count from then on.
/// </summary>
public sealed class BootWatch
{
    private bool runReady;

    private BootWatch()
    {
    }

    public bool StartedUp => runReady || MenuScript.Current is { Interactive: true } || Intro.BootFailed;

    public static BootWatch Begin()
    {
        var watch = new BootWatch();
        LevelManager.RunReady += watch.OnRunReady;
        return watch;
    }

    public void End() => LevelManager.RunReady -= OnRunReady;

    private void OnRunReady(LevelManager manager) => runReady = true;
}
