using Quarnel.Engine;

/// <summary>The list of the language screen: one entry per offered language, the main languages first.</summary>
public class LanguageList : Behaviour
{
    /// <summary>The languages shown first, in this order; the rest follow by code.</summary>
    public static readonly string[] order = ["en", "zh-Hans", "zh-Hant", "ja", "es", "fr", "de", "pt"];

    public Template? languageItemPrefab;
    public LanguageManager? manager;

    private readonly List<LanguageItem> _items = new();

    public IReadOnlyList<LanguageItem> Items => _items;

    protected override void Start()
    {
        manager ??= LanguageManager.Instance;
        foreach (var language in Sort(manager.GetSupportedLanguages()))
        {
            var go = languageItemPrefab is not null ? languageItemPrefab.Instantiate(Transform) : NewItem();
            var item = go.GetComponent<LanguageItem>() ?? go.AddComponent<LanguageItem>();
            item.Setup(language);
            _items.Add(item);
        }
    }

    /// <summary>Languages of <see cref="order"/> first in that order, then the others by code (ordinal).</summary>
    public static List<LanguageInfo> Sort(IEnumerable<LanguageInfo> languages) =>
        languages
            .OrderBy(l => Array.IndexOf(order, l.code) is var i && i >= 0 ? i : order.Length)
            .ThenBy(l => l.code, StringComparer.Ordinal)
            .ToList();

    private GameObject NewItem()
    {
        var go = new GameObject("Language");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        return go;
    }
}
