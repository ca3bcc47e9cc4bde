using System.Globalization;
using Quarnel.Engine;

/// <summary>The localization manager component (English until the language tables exist).</summary>
public class LocalizationImpl : Behaviour
{
    public const char NBSP = '\u00A0';
    public const char NNBSP = '\u202F';

    public CultureInfo CurrentCulture { get; protected set; } = CultureInfo.GetCultureInfo("en");

    public string Meter { get; protected set; } = NNBSP + "m";
}
