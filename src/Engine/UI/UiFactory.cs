/*
 * Assembles widgets from plain objects: each builder makes a rectangle under the given parent with
 * CreateRect, adds graphics and behaviours, wires them together and returns the main component for
 * the caller to place or change. Text inside widgets comes from Label, and Prefer tells layout
 * groups the wanted size. The class keeps no state, so a second call builds a second set of
 * objects even under the same name. AddShowHide differs in that it adds animation to a panel that
 * already exists.
 */
using System.Numerics;
using Quarnel.Engine.Text;

namespace Quarnel.Engine.UI;

/// <summary>Builds ready-styled widgets in the game's look (see <see cref="UiTheme"/>); every part stays reachable for tweaks.</summary>
public static class UiFactory
{
    /// <summary>A screen canvas that takes presses.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    public static RectTransform CreateRect(string name, Component parent) => CreateRect(name, parent.Transform);

    /// <summary>A full-canvas vertical gradient.</summary>
    public static Image Background(Transform parent, Color top, Color bottom)
    {
        var rt = CreateRect("Background", parent);
        rt.Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.VerticalGradient(top, bottom);
        return image;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, int radius = UiTheme.PanelRadius, bool shadow = true)
    {
        var rt = CreateRect(name, parent);
        if (shadow)
        {
            var s = rt.GameObject.AddComponent<ShadowGraphic>();
            s.Radius = radius;
        }
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.RoundedRect(radius);
        image.Type = ImageType.Sliced;
        // A null colour falls back to the theme's, so a caller can change just the name or the
        // radius.
        image.Color = color ?? UiTheme.Panel;
        return image;
    }

    public static Text Label(Transform parent, string content, float size = UiTheme.BodySize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal, string name = "Label")
    {
        var rt = CreateRect(name, parent);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color ?? UiTheme.Ink;
        text.Alignment = alignment;
        text.Style = style;
        return text;
    }

    public static Button Button(Transform parent, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, string name = "Button")
    {
        var rt = CreateRect(name, parent);
        // The same size is given twice: SizeDelta serves a button placed by hand, and the Prefer
        // call below serves one inside a layout group that sets sizes. Change both together.
        rt.SizeDelta = new Vector2(360f, UiTheme.ButtonHeight);
        var shadow = rt.GameObject.AddComponent<ShadowGraphic>();
        shadow.Radius = UiTheme.ButtonRadius;
        shadow.Blur = 14;
        shadow.Offset = new Vector2(0f, 6f);
        shadow.Color = UiTheme.ShadowColor.WithAlpha(0.35f);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.RoundedRect(UiTheme.ButtonRadius);
        image.Type = ImageType.Sliced;
        // The last arm takes Primary and any value without an arm of its own, so a new style looks
        // like Primary until it is added here.
        image.Color = style switch
        {
            ButtonStyle.Secondary => UiTheme.Secondary,
            ButtonStyle.Plain => UiTheme.PanelAlt,
            ButtonStyle.Danger => UiTheme.Danger,
            _ => UiTheme.Primary,
        };
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Prefer(rt, 360f, UiTheme.ButtonHeight);
        // Plain has the light panel fill's ink colour for its text; the other styles use OnColor
        // and also get the text shadow below.
        var text = Label(rt.Transform, label, UiTheme.ButtonTextSize, style == ButtonStyle.Plain ? UiTheme.Ink : UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(16f, 0f, 16f, 4f);
        text.Wrap = false;
        if (style != ButtonStyle.Plain)
        {
            text.ShadowColor = UiTheme.TextShadow;
            text.ShadowOffset = new Vector2(0f, 2f);
        }
        // Null leaves the button without a listener; the caller can still add one through OnClick
        // on the returned button.
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn = false, ToggleGroup? group = null, string name = "Toggle")
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = new Vector2(420f, 64f);
        // An invisible image over the whole 420 by 64 row gives the raycaster something to hit
        // beside the box too, so a press on the label's side also counts.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = CreateRect("Box", rt.Transform);
        box.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = UiTheme.Track;
        var fill = CreateRect("Checked", box.Transform);
        fill.Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = UiTheme.Success;
        // The fill and the tick lie over the box, so they are taken out of raycasting and leave
        // presses to the graphics behind them.
        fillImage.RaycastTarget = false;
        // The tick must stay a child of the fill: the toggle fades the graphics found from its
        // Graphic's object downwards, so a tick placed elsewhere would stay visible while off.
        var check = CreateRect("Check", fill.Transform);
        check.Stretch(6f, 6f, 6f, 6f);
        var checkImage = check.GameObject.AddComponent<Image>();
        checkImage.Sprite = UiTextures.Check();
        checkImage.RaycastTarget = false;
        var text = Label(rt.Transform, label, UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleLeft);
        // Starts the text at 76, which leaves a gap of 20 after the 56 wide box.
        text.RectTransform.Stretch(76f, 0f, 0f, 0f);
        text.Wrap = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        Prefer(rt, 420f, 64f);
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = fillImage;
        // The group is set before the state, so turning on here also turns off the group's toggle
        // that was on. Only this toggle is silent: the other one goes off through IsOn and raises
        // its event.
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>One segment of a row of choices (put several in a horizontal layout and give them a group).</summary>
    public static Toggle SegmentToggle(Transform parent, string label, bool isOn, ToggleGroup? group, string? name = null)
    {
        // Without a name of its own the object is called after its label.
        var rt = CreateRect(name ?? label, parent);
        rt.SizeDelta = new Vector2(160f, 60f);
        var background = rt.GameObject.AddComponent<Image>();
        background.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        background.Type = ImageType.Sliced;
        background.Color = UiTheme.PanelAlt;
        var on = CreateRect("On", rt.Transform);
        on.Stretch();
        var onImage = on.GameObject.AddComponent<Image>();
        onImage.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        onImage.Type = ImageType.Sliced;
        onImage.Color = UiTheme.Secondary;
        onImage.RaycastTarget = false;
        // The label hangs under the row and not under "On", so it is not faded out with the
        // highlight when the segment goes off.
        var text = Label(rt.Transform, label, UiTheme.CaptionSize + 2, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(8f, 0f, 8f, 0f);
        text.Wrap = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        Prefer(rt, 160f, 60f);
        toggle.TargetGraphic = background;
        toggle.Graphic = onImage;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        // The first colour is set by hand because the state was set silently, before the listener
        // below exists. The listener then follows each change that raises the event.
        text.Color = isOn ? UiTheme.OnColor : UiTheme.Ink;
        toggle.OnValueChanged.AddListener(v => text.Color = v ? UiTheme.OnColor : UiTheme.Ink);
        return toggle;
    }

    /// <summary>A masked scroll view; add items under <paramref name="content"/> (which has its top-left corner at the view's).</summary>
    public static ScrollRect ScrollView(Transform parent, bool horizontal, bool vertical, out RectTransform content, string name = "Scroll View")
    {
        var rt = CreateRect(name, parent);
        var background = rt.GameObject.AddComponent<Image>();
        background.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius + 8);
        background.Type = ImageType.Sliced;
        background.Color = UiTheme.PanelAlt;
        var viewport = CreateRect("Viewport", rt.Transform);
        // The inset of 12 on each side keeps the rounded background visible as a border around the
        // masked items.
        viewport.Stretch(12f, 12f, 12f, 12f);
        viewport.GameObject.AddComponent<RectMask>();
        content = CreateRect("Content", viewport.Transform);
        content.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // An axis that does not scroll is stretched to the viewport, so its SizeDelta is added to
        // the viewport's size and 0 means an exact fit. With only horizontal scrolling AnchorMax
        // becomes (0, 1): the caller sets the width and leaves the height at 0. With both axes
        // scrolling it stays (0, 0) and the caller gives both sizes.
        if (!horizontal)
        {
            content.AnchorMax = new Vector2(1f, 0f);
        }
        if (!vertical)
        {
            // Keeps the X chosen by the step above, so a view that scrolls on neither axis ends
            // with (1, 1).
            content.AnchorMax = new Vector2(content.AnchorMax.X, 1f);
        }
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    public static InputField InputField(Transform parent, string placeholder, string name = "Input Field")
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = new Vector2(520f, 84f);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius + 4);
        image.Type = ImageType.Sliced;
        image.Color = UiTheme.PanelAlt;
        var hint = Label(rt.Transform, placeholder, UiTheme.BodySize, UiTheme.InkMuted, TextAnchor.MiddleLeft, FontStyle.Italic, "Placeholder");
        // The placeholder and the typed text share the same insets, alignment and size, so the
        // text starts where the hint stood. Change the two labels together.
        hint.RectTransform.Stretch(24f, 0f, 24f, 0f);
        hint.Wrap = false;
        var text = Label(rt.Transform, "", UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Normal, "Text");
        text.RectTransform.Stretch(24f, 0f, 24f, 0f);
        text.Wrap = false;
        Prefer(rt, 520f, 84f);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>The size a widget asks of a layout group that controls its children's sizes.</summary>
    private static void Prefer(RectTransform rt, float width, float height)
    {
        // Adds a new element without looking for one, so call it once per object. Code that wants
        // another size later should change this element, as the gallery's Height does.
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
    }

    /// <summary>Adds "Show" (pop in) and "Hide" (shrink and fade) states driven by the triggers "Show" and "Hide".</summary>
    public static Animator AddShowHide(GameObject panel, Action? onShown = null, Action? onHidden = null)
    {
        // Reuses the panel's own canvas group if it has one, so the fade works on the group that
        // other code may already hold.
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<Animator>();
        // The fade is over at 0.18 while the scale runs on to 0.32, so the overshoot of OutBack is
        // seen at full opacity.
        var show = animator.AddState("Show")
            .Scale(panel.Transform, 0.86f, 1f, 0f, 0.32f, Ease.OutBack)
            .Alpha(group, 0f, 1f, 0f, 0.18f);
        // Both tracks end together at 0.18. The panel shrinks only to 0.9; it is the alpha of 0
        // that makes it vanish.
        var hide = animator.AddState("Hide")
            .Scale(panel.Transform, 1f, 0.9f, 0f, 0.18f, Ease.InQuad)
            .Alpha(group, 1f, 0f, 0f, 0.18f);
        if (onShown is not null)
        {
            show.OnEnd.AddListener(onShown);
        }
        if (onHidden is not null)
        {
            hide.OnEnd.AddListener(onHidden);
        }
        // Neither transition names a source state. The trigger strings are the ones callers pass
        // to SetTrigger, so renaming one here means renaming it there.
        animator.AddTransition(null, "Hide").OnTrigger("Hide");
        animator.AddTransition(null, "Show").OnTrigger("Show");
        // With Show as the default state a panel pops in without a trigger; the gallery's dialog
        // is opened just by activating its object.
        animator.DefaultState = "Show";
        return animator;
    }
}
