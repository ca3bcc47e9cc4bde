using Quarnel.Engine.UI;

/// <summary>Shows the text of one key, optionally upper-cased, in the current language, in the UI text beside it.</summary>
public class LocalizedText : LocalizedBehaviour
{
    public string localizedKey = "INSERT_KEY_HERE";
    public bool upperCase;

    /// <summary>Also receives the text on every refresh, for labels that are not a UI text.</summary>
    public Action<string>? target;

    /// <summary>The text shown now.</summary>
    public string text { get; private set; } = "";

    protected override void OnLanguageChanged()
    {
        text = upperCase ? Localization.GetUppercasedText(localizedKey) : Localization.GetText(localizedKey);
        if (GetComponent<Text>() is { } label)
        {
            label.Content = text;
        }
        target?.Invoke(text);
    }
}
