using System.Globalization;

/// <summary>
/// The localization facade. This first version only supplies the culture and the distance unit that number
/// formatting needs; the language tables replace it.
/// </summary>
public class Localization : ManagerWrapper<LocalizationImpl, LocalizationImpl>
{
    /// <summary>The culture of the current language, used to format numbers and times.</summary>
    public static CultureInfo CurrentCulture => instance.CurrentCulture;

    /// <summary>The distance unit suffix, a narrow no-break space and "m".</summary>
    public static string Meter => instance.Meter;
}
