/*
 * Builds and drives one star widget: a fixed slot, a paler gold layer and a full gold layer in the
 * same place, and on request a goal row with icon and text. Create makes the parts and hides both
 * gold layers; the setters then switch the layers or fill in the goal. The state is kept in the
 * objects themselves, so Earned and EarnedBefore read whether their layer is active. On a star
 * built without a goal row the goal setters change nothing.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>One of a level's three stars: filled when earned, outlined when earned before, with its goal's icon and value.</summary>
public sealed class Star : Behaviour
{
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Empty = new(0.12f, 0.18f, 0.28f, 0.35f);

    private Image? starOutline;
    private Image? star;
    private Animator? animator;
    private Image? image;
    private Text? text;

    /// <summary>Raised by the reveal animation (the star sounds).</summary>
    public Action<int>? animationEvent;

    /// <summary>
    /// Reads the layer's own active flag, so the answer does not depend on whether a parent is
    /// hidden.
    /// </summary>
    public bool Earned => star is { GameObject.ActiveSelf: true };

    public bool EarnedBefore => starOutline is { GameObject.ActiveSelf: true };

    public string Value => text?.Content ?? "";

    public Quarnel.Engine.Rendering.Sprite? Icon => image?.Sprite;

    /// <summary>Shows or hides the filled star, popping it in when <paramref name="animate"/>.</summary>
    public void SetStarState(bool value, bool animate = true)
    {
        if (star is null)
        {
            return;
        }
        if (animator is not null)
        {
            // Set before the star is shown: the animator's default state is the reveal, so it must
            // already be off when no animation is wanted.
            animator.Enabled = animate;
        }
        star.GameObject.SetActive(value);
        if (value && animate && animator is not null)
        {
            animator.Play("Reveal");
        }
        else
        {
            // The reveal begins at scale 2.2, so one that was cut short could leave the star too
            // large; this puts back the normal size.
            star.Transform.LocalScale = Vector3.One;
        }
    }

    public void SetPreviousStarState(bool value) => starOutline?.GameObject.SetActive(value);

    public void SetFinish(int value) => Goal(MenuArt.Flag(), Formatters.ToFormattedDistance(value));

    public void SetCheckpoint(int value) => Goal(MenuArt.Flag(), Formatters.ToFormattedDistance(value));

    public void SetTime(float value)
    {
        // Drops the fraction of a second: 125.8 becomes 125 and shows as "2:05". Minutes do not
        // roll over into hours, so 3600 shows as "60:00".
        var seconds = (int)value;
        Goal(MenuArt.Clock(), string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60));
    }

    public void SetCoins(int value) => Goal(MenuArt.Coin(), Formatters.ToFormattedCoins(value));

    private void Goal(Quarnel.Engine.Rendering.Sprite icon, string value)
    {
        if (image is not null)
        {
            image.Sprite = icon;
            // White leaves the coin in its own colours, while the other icons are tinted with the
            // ink colour. The test relies on MenuArt.Coin() giving an equal sprite on each call.
            image.Color = icon == MenuArt.Coin() ? Color.White : UiTheme.Ink;
        }
        if (text is not null)
        {
            text.Content = value;
        }
    }

    /// <summary>Builds a star of <paramref name="size"/> units with its goal under it.</summary>
    public static Star Create(Transform parent, float size, bool withGoal, string name = "Star")
    {
        var rt = UiFactory.CreateRect(name, parent);
        // A size of 100 with a goal takes 170 by 175: the star uses 100 of the height and the goal
        // row 55, which leaves 20 between them.
        rt.SizeDelta = new Vector2(size * (withGoal ? 1.7f : 1), size * (withGoal ? 1.75f : 1));
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = rt.SizeDelta.X;
        e.PreferredHeight = rt.SizeDelta.Y;
        var s = rt.GameObject.AddComponent<Star>();
        Image StarImage(string n, Color c, float scale)
        {
            var r = UiFactory.CreateRect(n, rt.Transform);
            r.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(size * scale, size * scale), new Vector2(0.5f, 0));
            var i = r.GameObject.AddComponent<Image>();
            i.Sprite = UiTextures.Star(128);
            i.Color = c;
            i.RaycastTarget = false;
            return i;
        }
        StarImage("Slot", Empty, 1);
        s.starOutline = StarImage("Earlier", Gold.WithAlpha(0.45f), 1);
        s.star = StarImage("Earned", Gold, 1);
        // Sits on the filled star's own object, which is why SetStarState activates that object
        // before it calls Play.
        var animator = s.star.GameObject.AddComponent<Animator>();
        // The lambda looks up animationEvent when it runs, so the handler that Stars assigns after
        // Create is still called.
        animator.AddState("Reveal").Scale(s.star.Transform, 2.2f, 1f, 0f, 0.4f, Ease.OutBack).At(0.05f, () => s.animationEvent?.Invoke(0));
        animator.DefaultState = "Reveal";
        s.animator = animator;
        s.starOutline.GameObject.SetActive(false);
        s.star.GameObject.SetActive(false);
        if (withGoal)
        {
            var row = UiFactory.CreateRect("Goal", rt.Transform);
            row.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size * 1.7f, size * 0.55f), new Vector2(0.5f, 1));
            var icon = UiFactory.CreateRect("Icon", row.Transform);
            icon.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f), new Vector2(0, 0.5f));
            s.image = icon.GameObject.AddComponent<Image>();
            s.image.RaycastTarget = false;
            s.text = UiFactory.Label(row.Transform, "", size * 0.3f, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "Value");
            // The icon covers 0.42 of the size from the left; starting the text at 0.5 leaves a
            // gap of 0.08, or 8 units at size 100.
            s.text.RectTransform.Stretch(size * 0.5f, 0, 0, 0);
            s.text.Wrap = false;
        }
        return s;
    }
}
