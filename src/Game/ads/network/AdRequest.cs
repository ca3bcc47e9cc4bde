namespace Quarnel.Monetization.Sdk;

/// <summary>A request for one ad: its format, ad unit, inventory ("house" or "video") and whether it may be personalised.</summary>
public sealed record AdRequest(string Format, string UnitId, string Inventory, bool Personalised);
