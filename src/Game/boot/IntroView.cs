/*
 * Builds the boot splash entirely in code, as one canvas whose root object carries the Intro
 * behaviour, the CanvasGroup and the Animator. Build adds the sky, sun, hills, texts, bar and
 * error panel as children, back to front, so the order of the calls decides what covers what.
 * Along the way it hands Intro the widgets that change at run time. The animator plays the
 * entrance by itself and, once its "Done" flag is true, fades the root and calls back into Intro.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>The splash of the boot scene: a sunny sky over rolling hills, the game's name, a progress bar, version and player number.</summary>
public static class IntroView
{
    /// <summary>
    /// Below the scene loader's curtain, which sorts at 1000, so a scene load covers the splash.
    /// </summary>
    private const int SortOrder = 800;
    private const float BarWidth = 900f;
    private const float BarHeight = 34f;

    /// <summary>Builds the splash and its <see cref="Intro"/> in the current scene.</summary>
    public static Intro Build()
    {
        var canvas = UiFactory.CreateCanvas("Intro", SortOrder);
        var root = canvas.GameObject;
        // Added before its widgets exist: the fields are filled in one by one below, so code in
        // Intro that uses them must run after Build has returned.
        var intro = root.AddComponent<Intro>();
        var group = root.AddComponent<CanvasGroup>();

        UiFactory.Background(root.Transform, Color.FromHex("#3C86D6"), Color.FromHex("#CFEAF6"));
        var sun = UiFactory.CreateRect("Sun", root.Transform);
        // Anchors are shares of the parent with y counted downward, so this point is in the upper
        // left.
        sun.Place(new Vector2(0.22f, 0.22f), Vector2.Zero, new Vector2(260, 260));
        var sunImage = sun.GameObject.AddComponent<Image>();
        sunImage.Sprite = UiTextures.Circle(256);
        sunImage.Color = Color.FromHex("#FFF4C2");
        var glow = UiFactory.CreateRect("Glow", sun.Transform);
        // Centred on the sun as its child and twice its diameter, so it follows when the sun is
        // moved or scaled.
        glow.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 520));
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = UiTextures.Circle(256);
        glowImage.Color = Color.FromHex("#FFF4C2").WithAlpha(0.22f);
        glow.Transform.SetAsFirstSibling();
        // Far to near: each later layer is lower and covers the foot of the one before, leaving a
        // band of every layer visible.
        Hills(root.Transform, "Far Hills", MenuArt.Hills(1, 0.55f, 0.12f), Color.FromHex("#A9CFD9"), 0.52f);
        Hills(root.Transform, "Mid Hills", MenuArt.Hills(2, 0.45f, 0.16f), Color.FromHex("#86BC8C"), 0.36f);
        Hills(root.Transform, "Near Hills", MenuArt.Hills(3, 0.35f, 0.1f), Color.FromHex("#5A9E58"), 0.24f);

        var title = UiFactory.Label(root.Transform, "QUARNEL", 190, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1600, 240));
        title.ShadowColor = new Color(0.1f, 0.2f, 0.35f, 0.45f);
        title.ShadowOffset = new Vector2(0, 9);
        title.Wrap = false;
        var tagline = UiFactory.Label(root.Transform, Localization.GetText("boot.starting"), UiTheme.HeadingSize, UiTheme.OnColor.WithAlpha(0.9f), TextAnchor.MiddleCenter, FontStyle.Bold, "Tagline");
        // Shares the title's anchor; 150 down is half the title's height plus half its own (120 +
        // 30), so the two boxes meet without overlapping.
        tagline.RectTransform.Place(new Vector2(0.5f, 0.36f), new Vector2(0, 150), new Vector2(1400, 60));
        tagline.ShadowColor = UiTheme.TextShadow;

        var bar = UiFactory.Panel(root.Transform, "Progress Bar", new Color(0.05f, 0.15f, 0.1f, 0.55f), 22, shadow: false);
        // The extra 16 leaves a rim of 8 on each side of the fill: 916 by 50 around 900 by 34.
        bar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(BarWidth + 16, BarHeight + 16), new Vector2(0.5f, 1));
        var fill = UiFactory.Panel(bar.Transform, "Fill", UiTheme.Primary, 17, shadow: false);
        // Anchored and pivoted on the left edge, so a change of width or horizontal scale moves
        // only the right end.
        fill.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(BarWidth, BarHeight), new Vector2(0, 0.5f));
        var shine = UiFactory.CreateRect("Shine", fill.Transform);
        // The insets leave a strip about 10 units high (34 - 5 - 18.7) that stretches with the
        // fill's width.
        shine.Stretch(10, 5, 10, BarHeight * 0.55f);
        var shineImage = shine.GameObject.AddComponent<Image>();
        shineImage.Sprite = UiTextures.RoundedRect(8);
        shineImage.Type = ImageType.Sliced;
        shineImage.Color = new Color(1, 1, 1, 0.35f);
        intro.progressBar = bar.GameObject;
        intro.progressBarFillTransform = fill.RectTransform;

        var error = UiFactory.Panel(root.Transform, "Error", UiTheme.Panel);
        error.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1300, 420));
        var errorText = UiFactory.Label(error.Transform, "", UiTheme.BodySize + 4, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Normal, "Error Message");
        errorText.RectTransform.Stretch(60, 40, 60, 40);
        // Inactive until there is an error to show; while it is, setting the message text alone
        // displays nothing.
        error.GameObject.SetActive(false);
        intro.errorMessageText = errorText;

        var version = UiFactory.Label(root.Transform, "", UiTheme.CaptionSize + 3, UiTheme.OnColor, TextAnchor.LowerLeft, FontStyle.Normal, "Version");
        version.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -40), new Vector2(800, 44), new Vector2(0, 1));
        version.ShadowColor = UiTheme.TextShadow;
        intro.version = version;
        var id = UiFactory.Label(root.Transform, "", UiTheme.CaptionSize + 3, UiTheme.OnColor, TextAnchor.LowerRight, FontStyle.Normal, "Player Id");
        id.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -40), new Vector2(800, 44), new Vector2(1, 1));
        id.ShadowColor = UiTheme.TextShadow;
        intro.id = id;

        var animator = root.AddComponent<Animator>();
        // OutBack overshoots, so the title grows slightly past full size before it settles at 1.
        animator.AddState("Intro").Scale(title.Transform, 0.9f, 1f, 0f, 0.6f, Ease.OutBack);
        // The group sits on the root, so this one alpha fades the whole splash; Intro hears of the
        // end only after the 0.45 seconds have run.
        animator.AddState("Exit").Alpha(group, 1f, 0f, 0f, 0.45f).WhenEnded(intro.OnAnimationExit);
        animator.AddTransition(null, "Exit").WhenBool("Done", true);
        animator.DefaultState = "Intro";
        intro.animator = animator;
        return intro;
    }

    /// <summary>
    /// Stretches a layer across the full width, from the bottom edge up to the given share of the
    /// parent's height: 0.52 puts the top anchor at 0.48.
    /// </summary>
    private static void Hills(Transform parent, string name, Quarnel.Engine.Rendering.Sprite sprite, Color color, float heightShare)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = new Vector2(0, 1 - heightShare);
        rt.AnchorMax = new Vector2(1, 1);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Scenery must not catch pointer input.
        image.RaycastTarget = false;
    }
}
