using Quarnel.Engine;

namespace Quarnel.Monetization;

/// <summary>The consent strings stored with the player's privacy choice, and the choice itself.</summary>
public static class ConsentChoices
{
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";
    public const string PurposeLegitimateInterestsKey = "IABTCF_PurposeLegitimateInterests";
    public const string AdditionalConsentKey = "IABTCF_AddtlConsent";
    /// <summary>"personalised", "non-personalised" or "declined"; missing until the player has chosen.</summary>
    public const string ChoiceKey = "ads_consent_choice";

    public const string Personalised = "personalised";
    public const string NonPersonalised = "non-personalised";
    public const string Declined = "declined";

    public static string PurposeConsents => PlayerPrefs.GetString(PurposeConsentsKey);

    public static string PurposeLegitimateInterests => PlayerPrefs.GetString(PurposeLegitimateInterestsKey);

    public static string AdditionalConsent => PlayerPrefs.GetString(AdditionalConsentKey);

    public static string? Choice => PlayerPrefs.HasKey(ChoiceKey) ? PlayerPrefs.GetString(ChoiceKey) : null;

    /// <summary>True only when the player allowed personalised ads.</summary>
    public static bool AllowsPersonalisedAds => Choice == Personalised;

    /// <summary>Stores a choice as its consent strings: one flag per purpose, 1 for consent.</summary>
    public static void Store(string choice)
    {
        var (purposes, interests) = choice switch
        {
            Personalised => ("1111111111", "1111111111"),
            NonPersonalised => ("1100000000", "0100000000"),
            Declined => ("0000000000", "0000000000"),
            _ => throw new ArgumentException("unknown consent choice " + choice, nameof(choice)),
        };
        PlayerPrefs.SetString(ChoiceKey, choice);
        PlayerPrefs.SetString(PurposeConsentsKey, purposes);
        PlayerPrefs.SetString(PurposeLegitimateInterestsKey, interests);
        PlayerPrefs.SetString(AdditionalConsentKey, "2~~dv.");
        PlayerPrefs.Save();
    }
}
