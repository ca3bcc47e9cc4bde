/// <summary>The support mail link: the game's support address, the subject "Quarnel" and four lines that tell support who writes.</summary>
public static class SupportMail
{
    public const string Address = "support@quarnel.game";

    /// <summary>
    /// The mailto link. Every value is percent-encoded as a whole, so an "&amp;", "#", "%" or "+" in the device model or the
    /// system text stays part of the body instead of ending it.
    /// </summary>
    public static string Build(long playerId, string version, string model, string system) =>
        "mailto:" + Address + "?subject=" + Uri.EscapeDataString("Quarnel") + "&body=" +
        "%0D%0APlayer%20ID:%20" + Uri.EscapeDataString(playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)) +
        "%0D%0AVersion:%20" + Uri.EscapeDataString(version) +
        "%0D%0ADevice:%20" + Uri.EscapeDataString(model) +
        "%0D%0ASystem:%20" + Uri.EscapeDataString(system);
}
