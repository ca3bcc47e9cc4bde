using Quarnel.Monetization.Sdk;

namespace Quarnel.Game.Tests.Ads;

/// <summary>An ad server held in memory: fills by inventory and format, answered at once or held until released.</summary>
internal sealed class FakeBackend : IAdBackend
{
    private int next;

    /// <summary>Inventories ("house", "video") that have no fill.</summary>
    public HashSet<string> Empty { get; } = new();

    /// <summary>When set, fills wait until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public List<AdRequest> Requests { get; } = new();

    public List<string> Impressions { get; } = new();

    public List<string> Clicks { get; } = new();

    public AdValue? Value { get; set; } = new(12_000, "EUR", 1);

    private readonly List<(TaskCompletionSource<AdFill?> Source, AdFill? Fill)> held = new();

    public Task<AdFill?> FillAsync(AdRequest request)
    {
        Requests.Add(request);
        AdFill? fill = null;
        if (!Empty.Contains(request.Inventory))
        {
            var id = $"{request.Inventory}-{++next}";
            fill = new AdFill(new AdCreative { id = id, title = "Ride the dunes", duration = 15 },
                new ResponseInfo(id, request.Inventory == "video" ? "Video" : "House", "inst-" + id, "HouseAdapter"),
                Value, request.Format == "rewarded" ? "token-" + id : null);
        }
        if (!Hold)
        {
            return Task.FromResult(fill);
        }
        var source = new TaskCompletionSource<AdFill?>();
        held.Add((source, fill));
        return source.Task;
    }

    /// <summary>Answers the oldest held request.</summary>
    public void Release()
    {
        var (source, fill) = held[0];
        held.RemoveAt(0);
        source.SetResult(fill);
    }

    public int HeldCount => held.Count;

    public Task ReportImpressionAsync(string responseId)
    {
        Impressions.Add(responseId);
        return Task.CompletedTask;
    }

    public Task ReportClickAsync(string responseId)
    {
        Clicks.Add(responseId);
        return Task.CompletedTask;
    }
}

/// <summary>Records what is put on screen; the test plays the ad's part.</summary>
internal sealed class ScriptedPresenter : IAdPresenter
{
    public List<(AdCreative Creative, string Format, IAdPresentation Presentation)> Shown { get; } = new();

    /// <summary>When set, every ad fails to come on screen.</summary>
    public bool Fail { get; set; }

    public IAdPresentation Current => Shown[^1].Presentation;

    public void Present(AdCreative creative, string format, IAdPresentation presentation)
    {
        Shown.Add((creative, format, presentation));
        if (Fail)
        {
            presentation.Failed("the window went away");
        }
    }

    /// <summary>The ad comes on screen, runs to its end and the player closes it.</summary>
    public void WatchToEnd()
    {
        Current.Opened();
        Current.Completed();
        Current.Closed();
    }

    /// <summary>The ad comes on screen and the player closes it before its end.</summary>
    public void Skip()
    {
        Current.Opened();
        Current.Closed();
    }
}

internal sealed class FixedConsentForm(string? answer) : IConsentForm
{
    public int Shown { get; private set; }

    public void Show(Action<string?> chosen)
    {
        Shown++;
        chosen(answer);
    }
}
