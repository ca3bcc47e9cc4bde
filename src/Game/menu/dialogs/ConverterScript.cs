using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The conversion dialog: when coins fall short, offers to cover the missing coins with gems at the server's
/// rate. It never spends by itself; with too few gems it closes without effect.
/// </summary>
public sealed class ConverterScript : Behaviour
{
    private static ConverterScript? _instance;

    public Text? coinsText;
    public Text? questionText;

    private int gems;
    private ConverterCallback? callback;
    private ModalPanel? panel;
    private string? world;
    private string? vehicle;
    private string? action;

    /// <summary>The shared dialog content, created on first use and kept across scenes.</summary>
    public static ConverterScript Instance
    {
        get
        {
            if (_instance is null || _instance == null)
            {
                _instance = Build();
            }
            return _instance;
        }
    }

    /// <summary>The gems the dialog shown last asks for.</summary>
    public int GemCost => gems;

    /// <summary>What is being bought: "level", "vehicle" or "upgrade", with its world and vehicle.</summary>
    public (string? World, string? Vehicle, string? Action) Context => (world, vehicle, action);

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Tries to spend the coins directly; when that fails, offers the conversion for <paramref name="price"/>.</summary>
    public void Try(int price, string? world, string? vehicle, string action, ConverterAction func)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (func(false, null))
        {
            return;
        }
        Open(price, world, vehicle, action, (convert, transaction) => func(true, transaction));
    }

    /// <summary>Opens the dialog for a purchase of <paramref name="coins"/> coins.</summary>
    public void Open(int coins, string? world, string? vehicle, string action, ConverterCallback callback)
    {
        this.world = world;
        this.vehicle = vehicle;
        this.action = action;
        this.callback = callback;
        var missing = coins - GameManager.coins;
        if (missing <= 0)
        {
            // Enough coins and still refused: there is nothing to convert, only a failure to report.
            ModalPanel.ShowFailed();
            return;
        }
        gems = ServerManager.RemoteConfiguration.ConvertToGems(missing);
        if (coinsText is not null)
        {
            coinsText.Content = Formatters.ToFormattedCoins(missing);
        }
        if (questionText is not null)
        {
            questionText.Content = string.Format(Localization.CurrentCulture, Localization.GetPluralText("purchase.convert", gems), Formatters.ToFormattedNumber(gems));
        }
        panel = ModalPanel.Instance.Show(
            contentTransform: GetComponent<RectTransform>(),
            title: Localization.GetText("purchase.notEnoughCoins"),
            yesAction: _ => Convert(),
            price: new Price(gems: gems),
            noAction: p => p.Dismiss(),
            noText: Localization.GetText("cancel"));
    }

    /// <summary>The confirm button: converts when the player has the gems, else closes without effect.</summary>
    public void Convert()
    {
        (panel ?? ModalPanel.Instance).Dismiss();
        var done = callback;
        callback = null;
        if (GameManager.gems >= gems)
        {
            done?.Invoke(true, null);
        }
    }

    private static ConverterScript Build()
    {
        var holder = new GameObject("Converter Holder");
        holder.AddComponent<RectTransform>();
        DontDestroyOnLoad(holder);
        var rt = UiFactory.CreateRect("Converter", holder.Transform);
        rt.SizeDelta = new Vector2(1000, 190);
        var column = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredHeight = 190;
        var missing = UiFactory.CreateRect("Missing", rt.Transform);
        missing.GameObject.AddComponent<LayoutElement>().PreferredHeight = 96;
        var pill = UiFactory.Panel(missing.Transform, "Pill", UiTheme.PanelAlt, 40, shadow: false);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 92));
        var coin = UiFactory.CreateRect("Coin", pill.Transform);
        coin.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(68, 68), new Vector2(0, 0.5f));
        var coinImage = coin.GameObject.AddComponent<Image>();
        coinImage.Sprite = MenuArt.Coin();
        coinImage.RaycastTarget = false;
        var amount = UiFactory.Label(pill.Transform, "", 52, UiTheme.Ink, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Coins");
        amount.RectTransform.Stretch(100, 0, 24, 0);
        amount.Wrap = false;
        var question = UiFactory.Label(rt.Transform, "", UiTheme.BodySize + 2, UiTheme.InkMuted, TextAnchor.UpperCenter, Quarnel.Engine.Text.FontStyle.Normal, "Question");
        var converter = rt.GameObject.AddComponent<ConverterScript>();
        converter.coinsText = amount;
        converter.questionText = question;
        rt.GameObject.SetActive(false);
        return converter;
    }
}
