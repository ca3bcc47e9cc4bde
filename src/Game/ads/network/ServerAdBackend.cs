/*
 * Turns the network's fill, impression and click calls into posts to the ad routes and maps a fill
 * reply onto the ad records. Fields missing from the ad object get defaults, so a sparse reply
 * still gives an ad. The response id from a fill is what the later reports send back to name that
 * ad.
 */
using System.Globalization;

namespace Quarnel.Monetization.Sdk;

/// <summary>The ad server routes of the game server, through the server client (identity, time-outs, certificate check).</summary>
public sealed class ServerAdBackend : IAdBackend
{
    public async Task<AdFill?> FillAsync(AdRequest request)
    {
        var reply = await ServerManager.PostAdsAsync("/ads/fill", new Dictionary<string, object?>
        {
            ["format"] = request.Format, ["unit"] = request.UnitId, ["inventory"] = request.Inventory, ["personalised"] = request.Personalised,
        });
        // Null means no fill, which HouseAdNetwork passes to its caller as an error text.
        if (!reply.Ok || reply.Body is not { } body || !body.GetBoolean("fill") || body.GetValue("ad") is not IDictionary<string, object?> ad)
        {
            return null;
        }
        var source = body.GetValue("source") as IDictionary<string, object?>;
        var value = body.GetValue("value") as IDictionary<string, object?>;
        // Duration accepts a number or numeric text in invariant form, such as 7.5; text that does
        // not parse throws, and HouseAdNetwork.LoadAsync turns that into no fill.
        var creative = new AdCreative
        {
            id = ad.GetString("id") ?? "",
            title = ad.GetString("title") ?? "",
            text = ad.GetString("text") ?? "",
            top = ad.GetString("top") ?? "#1C3F8C",
            bottom = ad.GetString("bottom") ?? "#0B1633",
            accent = ad.GetString("accent") ?? "#FFB81C",
            scene = ad.GetString("scene") ?? "hills",
            vehicle = ad.GetString("vehicle") ?? "",
            cta = ad.GetString("cta") ?? "",
            target = ad.GetString("target") ?? "",
            duration = Convert.ToSingle(ad.GetValue("duration") ?? 5, CultureInfo.InvariantCulture),
            music = ad.GetBoolean("music"),
        };
        var responseId = body.GetString("responseId") ?? "";
        // A missing value object stays null, so FullScreenAd raises no OnAdPaid; without a token,
        // no reward token is stored.
        return new AdFill(creative,
            new ResponseInfo(responseId, source?.GetString("name") ?? "House", source?.GetString("instance") ?? creative.id, "HouseAdapter"),
            value is null ? null : new AdValue(value.GetLong("micros"), value.GetString("currency") ?? "EUR", value.GetInt("precision")),
            body.GetString("token"));
    }

    public Task ReportImpressionAsync(string responseId) =>
        ServerManager.PostAdsAsync("/ads/impression", new Dictionary<string, object?> { ["responseId"] = responseId });

    public Task ReportClickAsync(string responseId) =>
        ServerManager.PostAdsAsync("/ads/click", new Dictionary<string, object?> { ["responseId"] = responseId });
}
