namespace Quarnel.Monetization.Sdk;

/// <summary>Which request served an ad and which source filled it.</summary>
public sealed record ResponseInfo(string ResponseId, string SourceName, string SourceInstanceId, string AdapterClassName);
