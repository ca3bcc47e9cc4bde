namespace Quarnel.Monetization.Sdk;

/// <summary>The ad server as the network sees it. Failures are results: a fill is null, a report is dropped.</summary>
public interface IAdBackend
{
    Task<AdFill?> FillAsync(AdRequest request);

    Task ReportImpressionAsync(string responseId);

    Task ReportClickAsync(string responseId);
}
