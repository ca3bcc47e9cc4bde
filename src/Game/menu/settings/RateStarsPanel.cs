/*
 * Builds the star row for the rating dialog and passes the chosen number on. Create makes the
 * panel first, because StarsScript needs it as parentPanel, and then adds the stars under the row.
 * Rate reports the number to the enclosing ModalPanel, and in RatePrompt that action decides how
 * the pop-up chain continues.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>The rating dialog's content: a line of text and a row of five stars; a rating goes to the dialog's custom action.</summary>
public sealed class RateStarsPanel : Behaviour
{
    public StarsScript? stars;

    public void Rate(int rate)
    {
        AudioManager.PlayClick();
        ServerManager.LogEvent(EventName.RateRated, rate);
        // The dialog is looked up from this component at the moment of rating; if none is found,
        // the click and the logged event are all that happens.
        ModalPanel.getCurrent(this)?.OnCustomAction(rate);
    }

    public static RateStarsPanel Create(Transform parent)
    {
        var content = UiFactory.CreateRect("Rate", parent);
        content.SizeDelta = new Vector2(820, 260);
        var panel = content.GameObject.AddComponent<RateStarsPanel>();
        var hint = UiFactory.Label(content.Transform, Localization.GetText("rate.hint"), UiTheme.BodySize, UiTheme.InkMuted, TextAnchor.MiddleCenter, FontStyle.Normal, "Hint");
        hint.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820, 60), new Vector2(0.5f, 1f));
        var row = UiFactory.CreateRect("Stars", content);
        // Five stars of 128 and four gaps of 20 make 720, which fits the content's width of 820.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(5 * 128 + 4 * 20, 128), new Vector2(0.5f, 0f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        // The layout only positions the stars; their size stays the 128 by 128 set on each one
        // below.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var starsScript = row.GameObject.AddComponent<StarsScript>();
        starsScript.parentPanel = panel;
        panel.stars = starsScript;
        StarScript? previous = null;
        for (var i = 0; i < 5; i++)
        {
            var rt = UiFactory.CreateRect("Star " + (i + 1), row);
            rt.SizeDelta = new Vector2(128, 128);
            var image = rt.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            var star = rt.GameObject.AddComponent<StarScript>();
            star.image = image;
            star.emptySprite = SettingsArt.EmptyStar();
            star.fullSprite = SettingsArt.FullStar();
            star.TargetGraphic = image;
            star.Transition = SelectableTransition.None;
            star.highlighted = false;
            // Links neighbours both ways for keyboard and gamepad. The first star gets no left
            // link and the last no right one, so the row does not wrap round.
            if (previous is not null)
            {
                previous.NavigateRight = star;
                star.NavigateLeft = previous;
            }
            previous = star;
        }
        return panel;
    }
}
