using System.Numerics;
using Quarnel.Engine;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>How the HUD and the end panel show the run's splits against the raced ghost.</summary>
public static class SplitView
{
    private static readonly Color Gained = new(0.36f, 0.86f, 0.32f);
    private static readonly Color GainedDark = new(0.12f, 0.42f, 0.12f, 0.94f);
    private static readonly Color Lost = new(1f, 0.36f, 0.3f);
    private static readonly Color LostDark = new(0.5f, 0.1f, 0.08f, 0.94f);
    private static readonly Color Level = new(0.92f, 0.94f, 0.98f);
    private static readonly Color LevelDark = new(0.16f, 0.22f, 0.3f, 0.92f);
    private static readonly Color Soft = new(0.82f, 0.88f, 0.95f);

    /// <summary>The label of a mark: "Checkpoint 1", "Finish".</summary>
    public static string Label(RunSplits.Split split) =>
        split.finish ? Localization.GetText("splits.finish") : string.Format(Localization.CurrentCulture, Localization.GetText("splits.checkpoint"), split.number);

    /// <summary>Gained, lost or level: the text colour and the panel's dark shade.</summary>
    public static (Color text, Color panel) Colours(float delta)
    {
        var hundredths = MathF.Round(delta * 100, MidpointRounding.AwayFromZero);
        return hundredths < 0 ? (Gained, GainedDark) : hundredths > 0 ? (Lost, LostDark) : (Level, LevelDark);
    }

    /// <summary>Under the distance, for a few seconds after a mark: its name and the time gained or lost there.</summary>
    public static void DrawLive(HudPainter p, int w, RunSplits? splits)
    {
        if (splits?.Showing(Time.TimeSinceStart) is not { delta: { } delta } split)
        {
            return;
        }
        var age = Time.TimeSinceStart - split.passedAt;
        // Pops in, holds, fades out over the last half second.
        var fade = Math.Clamp((RunSplits.ShowSeconds - age) / 0.5f, 0, 1);
        var pop = 1 + 0.25f * MathF.Max(0, 1 - age / 0.2f);
        var (text, panel) = Colours(delta);
        var box = new Rect(w / 2f - p.S(170) * pop, p.S(132), p.S(340) * pop, p.S(66) * pop);
        p.Panel(box, p.S(22), panel.WithAlpha(panel.A * fade), new Color(0.05f, 0.06f, 0.09f, 0.9f * fade));
        p.Text(Label(split), new Vector2(box.X + p.S(22), box.Center.Y), 22 * pop, Soft.WithAlpha(fade), 0, FontStyle.Normal);
        p.Text(RunSplits.FormatDelta(delta), new Vector2(box.XMax - p.S(22), box.Center.Y), 40 * pop, text.WithAlpha(fade), 1);
    }

    /// <summary>The end panel's row of splits (only when a ghost was raced): each mark with the difference, or "—" where either never got there.</summary>
    public static void DrawList(HudPainter p, Rect panel, float y, RunSplits? splits)
    {
        if (splits is not { HasGhost: true })
        {
            return;
        }
        var marks = splits.Marks;
        var gap = p.S(12);
        var chipW = MathF.Min(p.S(262), (panel.Width - p.S(100) - gap * (marks.Count - 1)) / marks.Count);
        var x = panel.Center.X - (chipW * marks.Count + gap * (marks.Count - 1)) / 2;
        foreach (var split in marks)
        {
            var chip = new Rect(x, y - p.S(19), chipW, p.S(38));
            var (text, shade) = split.delta is { } d ? Colours(d) : (Soft, new Color(1, 1, 1, 0.07f));
            p.Rounded(chip, p.S(14), shade);
            p.Text(Label(split), new Vector2(chip.X + p.S(16), chip.Center.Y), 19, Soft, 0, FontStyle.Normal);
            var value = split.delta is { } delta ? RunSplits.FormatDelta(delta) : "\u2014";
            p.Text(value, new Vector2(chip.XMax - p.S(16), chip.Center.Y), 24, text, 1);
            x += chipW + gap;
        }
    }
}
