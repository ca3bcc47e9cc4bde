namespace Quarnel.Monetization.Sdk;

/// <summary>
/// Fills from a few built-in promotions without a server (offline play, check screens). Its ads carry no
/// reward token, so nothing that the server grants can be earned through them.
/// </summary>
public sealed class LocalAdBackend : IAdBackend
{
    private static readonly string[] Scenes = ["desert", "snow", "night", "water"];
    private int next;

    public Task<AdFill?> FillAsync(AdRequest request)
    {
        var creative = AdsPreviewScene.Sample(Scenes[next++ % Scenes.Length]);
        if (request.Format != "rewarded")
        {
            creative.duration = 5;
        }
        var id = "local-" + next;
        return Task.FromResult<AdFill?>(new AdFill(creative, new ResponseInfo(id, "House", creative.title, "LocalAdapter"), new AdValue(0, "EUR", 0), null));
    }

    public Task ReportImpressionAsync(string responseId) => Task.CompletedTask;

    public Task ReportClickAsync(string responseId) => Task.CompletedTask;
}
