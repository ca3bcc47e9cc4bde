using Quarnel.Engine;

/// <summary>Base of screen elements that show localized text: refreshed on every enable and every language change.</summary>
public abstract class LocalizedBehaviour : Behaviour
{
    public LanguageManager? language;

    protected override void Awake() => language = LanguageManager.Instance;

    protected override void OnEnable()
    {
        Localization.OnLanguageChanged += OnLanguageChanged;
        OnLanguageChanged();
    }

    protected override void OnDisable() => Localization.OnLanguageChanged -= OnLanguageChanged;

    protected override void OnDestroy()
    {
    }

    /// <summary>Redraws the element's texts in the current language.</summary>
    protected virtual void OnLanguageChanged()
    {
    }
}
