namespace Quarnel.Monetization.Sdk;

/// <summary>Asks the player for their privacy choice; answers one of the <see cref="ConsentChoices"/> names, or null when dismissed.</summary>
public interface IConsentForm
{
    void Show(Action<string?> chosen);
}
