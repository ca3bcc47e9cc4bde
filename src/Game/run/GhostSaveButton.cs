using System.Numerics;
using Quarnel.Engine;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The end panel's ghost buttons. "Save ghost" writes the run's recording with its metadata as a share file into the
/// saved-ghosts folder and says where (mouse, G, or Y on a gamepad); "Watch" opens the replay viewer on the run and the
/// ghost it raced (mouse, V, or X on a gamepad).
/// </summary>
public sealed class GhostSaveButton
{
    private const float NoticeSeconds = 4f;

    private Task<string?>? _saving;
    private string? _notice;
    private float _noticeAt;

    /// <summary>The run's recording as a share file, or none when the run recorded nothing worth keeping.</summary>
    public static GhostShareFile? ShareOf(RunOutcome? outcome)
    {
        if (outcome?.ghost is not { Valid: true, RecordCount: > 0 } ghost || string.IsNullOrEmpty(outcome.ride.level))
        {
            return null;
        }
        var metadata = outcome.ToGhostMetadata();
        metadata.nick = GameManager.Initialized ? GameManager.nick : null;
        return GhostShareFile.From(metadata, ghost);
    }

    /// <summary>The viewer's ghosts for a finished run: the run itself, then the ghost it raced.</summary>
    public static List<ReplayViewer.Entry> WatchOf(RunOutcome? outcome, LevelManager? run)
    {
        var shown = new List<ReplayViewer.Entry>();
        if (ShareOf(outcome) is { } own)
        {
            shown.Add(new ReplayViewer.Entry(Localization.GetText("replay.you"), GhostFile.Parse(own.ghost.Bytes)!, own.outfit, own.headgear, own.livery));
        }
        if (run?.ghostPlayer is { file: { } raced } && run.ghostMetadata is { } metadata)
        {
            var name = metadata.personalBest ? Localization.GetText("personalBest") : metadata.nick ?? "?";
            shown.Add(new ReplayViewer.Entry(name, GhostFile.Parse(raced.Bytes)!, metadata.outfit, metadata.headgear, metadata.livery));
        }
        return shown;
    }

    /// <summary>Draws the buttons in the panel's top corners; saves or opens the viewer on a click or key.</summary>
    public void Draw(HudPainter p, Rect panel, RunOutcome? outcome, LevelManager? run = null)
    {
        if (ShareOf(outcome) is not { } share)
        {
            return;
        }
        var watch = new Rect(panel.X + p.S(28), panel.Y + p.S(26), p.S(170), p.S(52));
        var overWatch = Contains(watch, Input.MousePosition);
        p.Panel(watch, p.S(18), overWatch ? new Color(0.36f, 0.72f, 0.92f) : new Color(0.26f, 0.6f, 0.84f), new Color(0.12f, 0.34f, 0.56f));
        p.Triangle(new Vector2(watch.X + p.S(22), watch.Center.Y - p.S(12)), new Vector2(watch.X + p.S(22), watch.Center.Y + p.S(12)), new Vector2(watch.X + p.S(42), watch.Center.Y), Color.White);
        p.Text(Localization.GetText("replay.watch"), new Vector2(watch.X + p.S(54), watch.Center.Y), 22, Color.White, 0);
        if (Input.GetMouseButtonUp(0) && overWatch)
        {
            Watch(share, outcome, run);
            return;
        }
        var r = new Rect(panel.XMax - p.S(250), panel.Y + p.S(26), p.S(222), p.S(52));
        var hover = Contains(r, Input.MousePosition);
        var busy = _saving is { IsCompleted: false };
        var top = busy ? new Color(0.4f, 0.45f, 0.52f) : hover ? new Color(0.62f, 0.5f, 0.95f) : new Color(0.5f, 0.4f, 0.86f);
        p.Panel(r, p.S(18), top, new Color(0.28f, 0.2f, 0.56f));
        DrawDisk(p, new Vector2(r.X + p.S(28), r.Center.Y), p.S(13));
        p.Text(Localization.GetText("ghostFile.save"), new Vector2(r.X + p.S(50), r.Center.Y), 22, Color.White, 0);
        if (!busy && Input.GetMouseButtonUp(0) && hover)
        {
            _saving = SaveAsync(share);
        }
        if (_saving is { IsCompleted: true } saved)
        {
            _notice = saved.IsCompletedSuccessfully
                ? string.Format(Localization.CurrentCulture, Localization.GetText("ghostFile.saved"), Completed.ValueOf(saved))
                : Localization.GetText("ghostFile.notSaved");
            if (!saved.IsCompletedSuccessfully)
            {
                Debug.LogWarning("Ghosts: the ghost could not be saved: " + saved.Exception?.GetBaseException().Message);
            }
            _noticeAt = Time.UnscaledTime;
            _saving = null;
        }
        if (_notice is not null && Time.UnscaledTime - _noticeAt < NoticeSeconds)
        {
            var box = new Rect(panel.X + p.S(40), panel.YMax + p.S(14), panel.Width - p.S(80), p.S(46));
            p.Rounded(box, p.S(16), new Color(0.1f, 0.13f, 0.18f, 0.92f));
            p.Text(_notice, box.Center, 18, new Color(0.85f, 0.9f, 0.97f), 0.5f, FontStyle.Normal);
        }
    }

    /// <summary>The keys of the buttons, also when nothing is drawn (headless): G or Y saves, V or X watches.</summary>
    public void HandleKeys(RunOutcome? outcome, LevelManager? run)
    {
        if (ShareOf(outcome) is not { } share)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.V) || Input.GetKeyDown(KeyCode.JoystickButton2))
        {
            Watch(share, outcome, run);
        }
        else if (_saving is null && (Input.GetKeyDown(KeyCode.G) || Input.GetKeyDown(KeyCode.JoystickButton3)))
        {
            _saving = SaveAsync(share);
        }
    }

    /// <summary>Opens the viewer on a finished run and the ghost it raced (what "Watch" does).</summary>
    public static void Watch(LevelManager run)
    {
        if (ShareOf(run.outcome) is { } share)
        {
            Watch(share, run.outcome, run);
        }
    }

    private static void Watch(GhostShareFile share, RunOutcome? outcome, LevelManager? run)
    {
        var shown = WatchOf(outcome, run);
        Debug.Log($"Replay: watching {shown.Count} rides of {share.level}.");
        ReplayViewer.Open(share.level, shown, SceneManager.Exists("Main") ? "Main" : share.level);
    }

    /// <summary>The last save: its path, or none yet.</summary>
    public string? lastNotice => _notice;

    private static async Task<string?> SaveAsync(GhostShareFile share) => await share.SaveAsync(GhostShareFile.SavedGhostsFolder).ConfigureAwait(true);

    private static void DrawDisk(HudPainter p, Vector2 c, float s)
    {
        p.Rounded(new Rect(c.X - s, c.Y - s, 2 * s, 2 * s), s * 0.25f, Color.White);
        p.Rect(new Rect(c.X - s * 0.55f, c.Y - s, s * 1.1f, s * 0.7f), new Color(0.36f, 0.28f, 0.7f));
        p.Rect(new Rect(c.X - s * 0.6f, c.Y + s * 0.15f, s * 1.2f, s * 0.6f), new Color(0.85f, 0.85f, 0.95f));
    }

    private static bool Contains(Rect r, Vector2 point) => point.X >= r.X && point.X <= r.XMax && point.Y >= r.Y && point.Y <= r.YMax;
}
