/// <summary>Shows the text of one key, optionally upper-cased, in the current language.</summary>
public class LocalizedText : LocalizedBehaviour
{
    public string localizedKey = "INSERT_KEY_HERE";
    public bool upperCase;

    /// <summary>Receives the text on every refresh (the label this element drives).</summary>
    public Action<string>? target;

    /// <summary>The text shown now.</summary>
    public string text { get; private set; } = "";

    protected override void OnLanguageChanged()
    {
        text = upperCase ? Localization.GetUppercasedText(localizedKey) : Localization.GetText(localizedKey);
        target?.Invoke(text);
    }
}
