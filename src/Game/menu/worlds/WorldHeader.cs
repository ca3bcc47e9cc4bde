using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The caption of a world's page; a world marked "coming soon" shows only that (unless sneak peeks are on).</summary>
public sealed class WorldHeader : LocalizedBehaviour
{
    public Text? captionText;
    public Text? captionShadow;
    public World? world;
    public GameObject? levels;
    public GameObject? dots;
    public GameObject? comingSoonSign;

    /// <summary>The world has no level that can be played yet.</summary>
    public bool nothingToPlay;

    private string key = "";

    /// <summary>The world is shown as "coming soon".</summary>
    public bool ComingSoon => nothingToPlay || world is { comingSoon: true } && !ServerManager.RemoteConfiguration.sneakPeek;

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void Refresh()
    {
        if (world is null)
        {
            return;
        }
        var soon = ComingSoon;
        key = soon ? "comingSoon" : "world." + world.identifier;
        levels?.SetActive(!soon);
        dots?.SetActive(!soon);
        comingSoonSign?.SetActive(soon);
        OnLanguageChanged();
    }

    protected override void OnLanguageChanged()
    {
        var text = key.Length == 0 ? "" : Localization.GetUppercasedText(key);
        if (captionText is not null)
        {
            captionText.Content = text;
        }
        if (captionShadow is not null)
        {
            captionShadow.Content = text;
        }
    }
}
