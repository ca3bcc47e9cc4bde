using Quarnel.Engine;

/// <summary>The language screen's root: when the language changes it clicks and closes.</summary>
public class Languages : Behaviour
{
    public LanguageManager? manager;

    protected override void OnEnable()
    {
        manager ??= LanguageManager.Instance;
        manager.OnChangeLanguage += LanguageChanged;
    }

    protected override void OnDisable()
    {
        if (manager is not null)
        {
            manager.OnChangeLanguage -= LanguageChanged;
        }
    }

    private void LanguageChanged(LanguageManager changed)
    {
        AudioManager.PlayClick();
        GameObject.SetActive(false);
    }
}
