namespace Quarnel.Monetization.Sdk;

/// <summary>The network's consent component: the stored choice decides the status; a missing choice needs the form.</summary>
public sealed class ConsentInformation
{
    private ConsentStatus status = ConsentStatus.Unknown;

    /// <summary>The dialog that asks the player; without one a required consent cannot be obtained.</summary>
    public IConsentForm? Form { get; set; }

    public ConsentStatus ConsentStatus => status;

    public bool CanRequestAds() => status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Reads the stored choice; the callback gets an error text or null.</summary>
    public void Update(Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        status = ConsentChoices.Choice is null ? ConsentStatus.Required : ConsentStatus.Obtained;
        done(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        if (status != ConsentStatus.Required)
        {
            dismissed(null);
            return;
        }
        if (Form is null)
        {
            dismissed("no consent form");
            return;
        }
        Form.Show(choice =>
        {
            if (choice is null)
            {
                dismissed("the consent form was dismissed without a choice");
                return;
            }
            ConsentChoices.Store(choice);
            status = ConsentStatus.Obtained;
            dismissed(null);
        });
    }
}
