using System.Globalization;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A play button with a price tag shown while its price is above 0.</summary>
public sealed class PlayButton : Behaviour
{
    public GameObject? priceTag;
    public Text? priceText;

    private int _price;

    public int price
    {
        get => _price;
        set
        {
            _price = value;
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        priceTag?.SetActive(_price > 0);
        if (_price > 0 && priceText is not null)
        {
            priceText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", _price);
        }
    }
}
