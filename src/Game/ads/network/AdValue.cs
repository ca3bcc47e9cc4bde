namespace Quarnel.Monetization.Sdk;

/// <summary>What an impression earned: micros of the currency, and how sure the figure is (1 estimated, 2 publisher, 3 precise).</summary>
public sealed record AdValue(long Value, string CurrencyCode, int Precision);
