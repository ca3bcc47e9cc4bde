/*
 * Builds the garage screen in code and wires it to a ScrollRectScript, which does the snapping and
 * decides what the centre card allows. Build creates the scroll area first, then a card for each
 * vehicle the settings know, then the buttons and the price tag, and finally hands those to the
 * carousel so that its Refresh can show or hide them. Buttons and card clicks ask the carousel
 * which card is nearest the centre, so no selection is stored here. Leaving for the body shop
 * selects the vehicle first and sets the menu's return target.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

/// <summary>The garage: a carousel of vehicle cards that snaps to one, with select, body-shop and price below it.</summary>
public sealed class GarageScreen : IMenuScreen
{
    public string Name => MenuScreens.Garage;

    public GameObject Build(MenuScript menu, RectTransform parent)
    {
        var root = UiFactory.CreateRect("Garage", parent.Transform);
        root.Stretch();
        var title = UiFactory.Label(root.Transform, Localization.GetUppercasedText("garage.title"), UiTheme.TitleSize, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "title");
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(900, 80), new Vector2(0.5f, 0));
        title.ShadowColor = UiTheme.TextShadow;
        title.ShadowOffset = new Vector2(0, 3);

        var scrollRect = UiFactory.CreateRect("carousel", root.Transform);
        scrollRect.AnchorMin = new Vector2(0, 0.5f);
        scrollRect.AnchorMax = new Vector2(1, 0.5f);
        scrollRect.Pivot = new Vector2(0.5f, 0.5f);
        scrollRect.SizeDelta = new Vector2(0, 640);
        scrollRect.AnchoredPosition = new Vector2(0, -40);
        // An invisible image over the whole strip, so that the pointer also has something to hit
        // in the gaps between the cards.
        var hit = scrollRect.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var viewport = UiFactory.CreateRect("viewport", scrollRect.Transform);
        viewport.Stretch();
        var content = UiFactory.CreateRect("cards", viewport.Transform);
        var scroll = scrollRect.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = true;
        var carousel = scrollRect.GameObject.AddComponent<ScrollRectScript>();
        // Dragging and inertia move the content without the carousel's own Update, so this
        // listener keeps the buttons and price matched to the centre card.
        scroll.OnValueChanged.AddListener(carousel.OnScroll);

        var settings = GameManager.Initialized ? GameManager.settings : null;
        var ids = settings?.vehicles.Select(v => v.identifier).ToList() ?? new List<string>();
        // Vehicles keep the order of the settings; catalogue entries missing there follow in
        // ordinal order, which keeps the list the same from one build to the next.
        foreach (var id in VehicleCatalog.All.Keys.Order(StringComparer.Ordinal))
        {
            if (!ids.Contains(id))
            {
                ids.Add(id);
            }
        }
        var index = 0;
        foreach (var id in ids)
        {
            // Without initialized settings this skips every id, so the screen is built with an
            // empty carousel.
            if (settings?.GetVehicle(id) is not { } vehicle)
            {
                continue;
            }
            var card = VehicleButtonScript.Create(content.Transform, vehicle);
            // Counts created cards, not ids, so a skipped id leaves no hole and the number matches
            // the card's place in the carousel's Positions. That match needs inverseOrder to stay
            // false. The copy gives each click handler its own number, as index keeps changing.
            var cardIndex = index++;
            card.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                // A side card comes to the centre; the centre card is chosen.
                if (carousel.NearestIndex(carousel.scrollPosition) == cardIndex)
                {
                    card.Select();
                }
                else
                {
                    carousel.ScrollTo(cardIndex);
                }
            });
        }

        var left = UiFactory.Button(root.Transform, "‹", () => Step(carousel, -1), ButtonStyle.Plain, "previous");
        left.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(40, -40), new Vector2(96, 140), new Vector2(0, 0.5f));
        var right = UiFactory.Button(root.Transform, "›", () => Step(carousel, 1), ButtonStyle.Plain, "next");
        right.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-40, -40), new Vector2(96, 140), new Vector2(1, 0.5f));

        var bar = UiFactory.CreateRect("actions", root.Transform);
        bar.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1200, 100), new Vector2(0.5f, 1));
        var select = UiFactory.Button(bar.Transform, Localization.GetUppercasedText("garage.select"), carousel.Select, ButtonStyle.Primary, "select");
        select.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(380, 96));
        var bodyShop = UiFactory.Button(bar.Transform, Localization.GetUppercasedText("garage.paint"), () => OpenBodyShop(carousel), ButtonStyle.Secondary, "bodyshop");
        bodyShop.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(380, 96), new Vector2(1, 0.5f));
        var back = UiFactory.Button(bar.Transform, Localization.GetUppercasedText("back"), () => menu.Navigate(MenuScreens.Worlds), ButtonStyle.Plain, "back");
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(300, 96), new Vector2(0, 0.5f));
        var price = PriceTag.Create(root.Transform, 64, UiTheme.OnColor);
        // The action bar takes up 36 to 136 units from its edge, so an offset of 150 leaves 14
        // units between it and the price.
        price.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(300, 64), new Vector2(0.5f, 1));
        TutorialMark.Mark(root.GameObject, TutorialMark.Vehicles);
        TutorialMark.Mark(select.GameObject, TutorialMark.VehicleSelect);
        // Refresh accepts these as null, so it does no harm if the carousel refreshes before they
        // are assigned.
        carousel.selectButton = select.GameObject;
        carousel.selectButtonText = select.GameObject.GetComponentInChildren<Text>();
        carousel.bodyShopButton = bodyShop.GameObject;
        carousel.priceTag = price;
        return root.GameObject;
    }

    private static void Step(ScrollRectScript carousel, int step)
    {
        MenuSounds.Click();
        // Counts from the card nearest the centre now and stops at the ends: with four cards, a
        // step of 1 from index 3 stays at 3. With no cards the clamp gives 0, which ScrollTo
        // rejects as out of range.
        var c = carousel.NearestIndex(carousel.scrollPosition);
        carousel.ScrollTo(Math.Clamp(c + step, 0, Math.Max(0, carousel.Positions.Count - 1)));
    }

    /// <summary>The body shop for the centre vehicle (owned vehicles only); the menu comes back to the garage.</summary>
    private static void OpenBodyShop(ScrollRectScript carousel)
    {
        // Refresh hides this button for a locked vehicle; the check here keeps the rule even if
        // the click arrives in another state, and also covers an empty carousel.
        if (carousel.GetSelected() is not VehicleButtonScript { vehicle: { } vehicle } || !GameManager.IsVehicleUnlocked(vehicle.identifier))
        {
            return;
        }
        MenuSounds.Click();
        // The vehicle and the return target must be set before the scene loads, because the next
        // scene gets no arguments from here.
        GameManager.SelectVehicle(vehicle);
        GameManager.menuTarget = GameManager.MenuTarget.Garage;
        SceneLoader.Instance.LoadScene(Styles.BodyShop.SceneName);
    }
}
