using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A strip along the bottom of the menu that announces something and opens it when clicked.</summary>
public sealed class Banner : Behaviour
{
    private Text? bannerText;
    private GameObject? betaRibbon;

    /// <summary>Raised when the banner is clicked.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Shows the banner with <paramref name="text"/>; the beta ribbon (if it has one) exactly when <paramref name="beta"/>.</summary>
    public void Show(string text, bool beta = false)
    {
        if (bannerText is not null)
        {
            bannerText.Content = text;
        }
        betaRibbon?.SetActive(beta);
        GameObject.SetActive(true);
    }

    public string Text => bannerText?.Content ?? "";

    public bool HasBetaRibbon => betaRibbon is { ActiveSelf: true };

    /// <summary>Builds a hidden banner across the bottom of <paramref name="parent"/>.</summary>
    public static Banner Create(Transform parent, string name, bool withRibbon)
    {
        var button = UiFactory.Button(parent, "", null, ButtonStyle.Secondary, name);
        var rt = button.RectTransform;
        rt.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1100, 96), new Vector2(0.5f, 1));
        var banner = button.GameObject.AddComponent<Banner>();
        var label = button.GetComponentInChildren<Text>(true)!;
        label.FontSize = UiTheme.BodySize;
        label.RectTransform.Stretch(110, 0, 40, 4);
        banner.bannerText = label;
        var icon = UiFactory.CreateRect("Icon", rt.Transform);
        icon.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = MenuArt.Gem();
        iconImage.RaycastTarget = false;
        if (withRibbon)
        {
            var ribbon = UiFactory.Panel(rt.Transform, "Beta Ribbon", UiTheme.Danger, UiTheme.SmallRadius, shadow: false);
            ribbon.RaycastTarget = false;
            ribbon.RectTransform.Place(new Vector2(1, 0), new Vector2(-30, -18), new Vector2(120, 40), new Vector2(1, 0));
            var text = UiFactory.Label(ribbon.Transform, "BETA", UiTheme.CaptionSize, UiTheme.OnColor, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
            text.RectTransform.Stretch();
            banner.betaRibbon = ribbon.GameObject;
        }
        button.OnClick.AddListener(() => banner.OnClick.Invoke());
        button.GameObject.SetActive(false);
        return banner;
    }
}
