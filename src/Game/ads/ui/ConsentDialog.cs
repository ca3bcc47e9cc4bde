/*
 * Asks the player for one of three ad consent choices inside the shared modal panel. BuildContent
 * lays out the text and buttons on a holder canvas of their own, then Show hands that content to
 * the panel, wires the buttons and reports a single answer once the panel has been dismissed. Show
 * does not store the answer: its caller must, as Change does before it logs the analytics event.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Monetization;
using Quarnel.Monetization.Sdk;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The privacy choice, asked through the modal panel on the first start and again from the settings:
/// personalised ads, non-personalised ads, or decline (house ads that use nothing about the player).
/// Escape declines. The choice is stored as the consent strings and reported as "GdprConsent".
/// </summary>
public sealed class ConsentDialog : IConsentForm
{
    public void Show(Action<string?> chosen)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        var content = BuildContent(out var buttons);
        var panel = ModalPanel.Instance;
        // Shared by the three button listeners, so a second press while the panel is still being
        // dismissed is ignored and the callback runs at most once.
        var answered = false;
        void Answer(string choice)
        {
            if (answered)
            {
                return;
            }
            answered = true;
            panel.Dismiss(() =>
            {
                // Runs inside the dismissal callback, so the content is destroyed only after the
                // panel has let go of it. The content's parent at that moment goes too; without a
                // parent, the content alone is destroyed.
                EngineObject.Destroy(content.Transform.Parent?.GameObject ?? content.GameObject);
                chosen(choice);
            });
        }
        foreach (var (button, choice) in buttons)
        {
            // The loop variables are new in each pass, so each listener keeps its own choice.
            button.OnClick.AddListener(() => Answer(choice));
        }
        // Only the three choices close the dialog: the panel's own buttons stay hidden.
        panel.Show(contentTransform: content, customAction: (_, _) => { });
        // Index 1 is the non-personalised choice, so this relies on the order of the choices array
        // in BuildContent.
        EventSystem.Current.SetSelectedGameObject(buttons[1].Button.GameObject);
    }

    /// <summary>Asks again (from the settings) and reports the new choice.</summary>
    public static void Change(Action? done = null) => new ConsentDialog().Show(choice =>
    {
        // A null answer leaves the stored choice as it was and logs nothing, but done still runs,
        // so the caller can continue either way.
        if (choice is not null)
        {
            // Must come before the event, which reads the consent strings back from
            // ConsentChoices. The status logged is Obtained for any stored choice, a decline
            // included.
            ConsentChoices.Store(choice);
            Quarnel.AnalyticsService.Analytics.LogEvent(new Quarnel.AnalyticsService.Analytics.Event("GdprConsent", "ConsentStatus", ConsentStatus.Obtained.ToString())
                .Add("PurposeConsents", ConsentChoices.PurposeConsents)
                .Add("PurposeLegitimateInterests", ConsentChoices.PurposeLegitimateInterests)
                .Add("AdditionalConsent", ConsentChoices.AdditionalConsent));
        }
        done?.Invoke();
    });

    private static RectTransform BuildContent(out (Button Button, string Choice)[] buttons)
    {
        var holder = UiFactory.CreateCanvas("Consent Content");
        var content = UiFactory.CreateRect("Consent", holder.Transform);
        content.SizeDelta = new Vector2(1030, 440);
        var title = UiFactory.Label(content.Transform, Localization.GetText("ads.consent.title"), 50, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "Title");
        title.RectTransform.Place(Vector2.Zero, new Vector2(190, 0), new Vector2(840, 70), Vector2.Zero);
        var shield = UiFactory.CreateRect("Shield", content.Transform);
        shield.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(150, 150), Vector2.Zero);
        var disc = shield.GameObject.AddComponent<Image>();
        disc.Sprite = UiTextures.Circle(128);
        disc.Color = UiTheme.Secondary;
        disc.RaycastTarget = false;
        var check = UiFactory.CreateRect("Check", shield.Transform);
        check.Stretch(34, 34, 34, 34);
        var tick = check.GameObject.AddComponent<Image>();
        tick.Sprite = UiTextures.Check(64);
        tick.RaycastTarget = false;
        var text = UiFactory.Label(content.Transform, Localization.GetText("ads.consent.text"), 30, UiTheme.InkMuted, TextAnchor.UpperLeft, FontStyle.Normal, "Explanation");
        text.RectTransform.Place(Vector2.Zero, new Vector2(190, 84), new Vector2(840, 250), Vector2.Zero);
        text.LineSpacing = 1.1f;
        var row = UiFactory.CreateRect("Choices", content.Transform);
        // The row takes the bottom 100 of the 440 high content, so it starts at 340, just under
        // the explanation, which ends at 84 + 250 = 334.
        row.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1030, 100), new Vector2(0.5f, 1));
        (string Key, string Choice, ButtonStyle Style)[] choices =
        [
            ("ads.consent.decline", ConsentChoices.Declined, ButtonStyle.Plain),
            ("ads.consent.nonPersonalised", ConsentChoices.NonPersonalised, ButtonStyle.Secondary),
            ("ads.consent.personalised", ConsentChoices.Personalised, ButtonStyle.Primary),
        ];
        buttons = new (Button, string)[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            // Created without a click action, because the answer handler exists only in Show,
            // which adds the listeners.
            var b = UiFactory.Button(row.Transform, Localization.GetText(choices[i].Key), null, choices[i].Style, choices[i].Choice);
            // Buttons 330 wide at steps of 350 cover 0 to 330, 350 to 680 and 700 to 1030, exactly
            // the row's width; a fourth would fall outside it.
            b.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(i * 350, 0), new Vector2(330, 96), new Vector2(0, 0.5f));
            buttons[i] = (b, choices[i].Choice);
        }
        // Keeps the content from being drawn on its own canvas; the modal panel is what presents
        // it.
        holder.GameObject.SetActive(false);
        return content;
    }
}
