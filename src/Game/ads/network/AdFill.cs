namespace Quarnel.Monetization.Sdk;

/// <summary>An ad the server filled a request with; <see cref="Token"/> is the one-time reward token of a rewarded fill.</summary>
public sealed record AdFill(AdCreative Creative, ResponseInfo Info, AdValue? Value, string? Token);
