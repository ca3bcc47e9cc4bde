/*
 * Runs one reusable dialog whose object tree comes from a template or from Build. Instance creates
 * and initializes it; Show then refills texts, content and buttons in place, activates root and
 * picks the focused control. A button only runs its action, so the action itself must call Dismiss
 * to close the dialog. Dismiss gives borrowed content back at once and plays the Hide state, whose
 * end calls OnHideAnimationEnd to deactivate root, restore focus and run the callback. During that
 * interval hiding is set, visible is still true and IsOpen is false.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// The one pop-up of the game, on its own canvas above every scene: an optional title, message lines, optional
/// content borrowed from the scene, and up to three buttons (confirm with an optional price, cancel, and a
/// close cross that can be locked behind a countdown). A new <see cref="Show"/> replaces the dialog shown.
/// Keys: Return / A presses the focused button, Escape / B cancels or closes (never confirms).
/// </summary>
public sealed class ModalPanel : Behaviour, IKeyDownHandler
{
    /// <summary>The resource path of the panel's template.</summary>
    public const string ResourcePath = "UI/ModalPanel";

    private const int CanvasSortOrder = 900;
    private const float PopUpWidth = 1160f;
    private const int DefaultTitleSize = 50;
    private const int DefaultMessageSize = 34;
    private const int DefaultTextsHeightLimit = 560;
    /// <summary>
    /// The floor of the loop in Fit, and also the smallest requested title size for which Fit
    /// shrinks anything.
    /// </summary>
    private const int MinimumFontSize = 2;

    private static ModalPanel? _instance;

    /// <summary>
    /// These parts are wired by Build or by a registered template. The methods skip optional parts
    /// that are null, but without root or popUpTransform Show does nothing.
    /// </summary>
    public GameObject? root;
    public RectTransform? popUpTransform;
    public Animator? animator;
    public RectTransform? textsTransform;
    public Text? titleText;
    public VerticalLayoutGroup? messagesLayout;
    /// <summary>
    /// The preferred height the title and messages together may reach before Fit starts to shrink
    /// them.
    /// </summary>
    public int textsHeightLimit = DefaultTextsHeightLimit;
    public Button? yesButton;
    public PriceTag? priceTag;
    public Text? yesLabel;
    public Button? noButton;
    public Text? noLabel;
    public Button? closeButton;
    public CloseButtonTimer? closeButtonTimer;
    /// <summary>
    /// Overwritten by Show even when the new dialog passes none, so a handler does not carry over
    /// into the next dialog.
    /// </summary>
    public Action<ModalPanel, int>? customAction;
    public Tip? removeAdsTip;

    private RectTransform? contentTransform;
    /// <summary>
    /// The parent the borrowed content came from; with contentHomeIndex it lets ReturnContent put
    /// the content back in its old place.
    /// </summary>
    private Transform? contentHome;
    private int contentHomeIndex;
    /// <summary>
    /// The sizes used when Show is given a size of 0. Initialize replaces both with those found in
    /// the panel's own texts.
    /// </summary>
    private int defaultTitleFontSize = DefaultTitleSize;
    private int defaultMessageFontSize = DefaultMessageSize;
    /// <summary>
    /// Runs in OnHideAnimationEnd, after root is inactive. Both Show and Dismiss overwrite it, so
    /// at most one callback is pending.
    /// </summary>
    private Action? dismissCallback;
    /// <summary>
    /// True from the start of the Hide animation until its end; meanwhile OnKeyDown swallows keys
    /// without acting on them.
    /// </summary>
    private bool hiding;
    /// <summary>
    /// The object outside the panel that had focus before the dialog opened, kept so that focus can
    /// return there.
    /// </summary>
    private GameObject? selectionBefore;

    /// <summary>The shared panel, created from its template on first use and kept across scenes.</summary>
    public static ModalPanel Instance
    {
        get
        {
            if (_instance is null || _instance == null)
            {
                // A registered template takes precedence over Build. It must carry the ModalPanel
                // on its top object, because GetComponent looks there and the result is used
                // without a null check.
                var template = Resources.Load<Template>(ResourcePath);
                var go = template is not null ? template.Instantiate() : Build();
                go.Name = "Modal Panel";
                DontDestroyOnLoad(go);
                _instance = go.GetComponent<ModalPanel>();
                _instance!.Initialize();
            }
            return _instance;
        }
    }

    /// <summary>The panel if it was ever created; never creates it.</summary>
    public static ModalPanel? Existing => _instance is null || _instance == null ? null : _instance;

    /// <summary>A dialog is shown (or fading out).</summary>
    public bool visible => root is { ActiveSelf: true };

    /// <summary>The dialog is shown and not on its way out.</summary>
    public bool IsOpen => visible && !hiding;

    /// <summary>The custom content shown now, if any.</summary>
    public RectTransform? Content => contentTransform;

    /// <summary>The message lines shown now (for checks and tools).</summary>
    public IReadOnlyList<Text> MessageTexts => messagesLayout is null ? [] : messagesLayout.GetComponentsInChildren<Text>(true);

    /// <summary>The first modal panel on <paramref name="obj"/> or its parents, or none.</summary>
    public static ModalPanel? getCurrent(object? obj)
    {
        // Accepts a GameObject or a Component; anything else, null included, leaves no transform
        // to start from and gives null. Borrowed content counts as part of the panel while it is
        // parented under the pop-up.
        var t = obj switch
        {
            GameObject go => go.Transform,
            Component c => c.Transform,
            _ => null,
        };
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ModalPanel>() is { } panel)
            {
                return panel;
            }
        }
        return null;
    }

    protected override void OnDestroy()
    {
        // Only the registered panel clears the field, so destroying another copy leaves the shared
        // one in place.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Reads the default font sizes and hides the pop-up.</summary>
    private void Initialize()
    {
        // The sizes are read before the first Show, because Show and Fit write to the same texts
        // and would otherwise alter the defaults.
        if (titleText is not null)
        {
            defaultTitleFontSize = (int)titleText.FontSize;
        }
        if (Template() is { } line)
        {
            defaultMessageFontSize = (int)line.FontSize;
        }
        root?.SetActive(false);
        FocusRing.Ensure();
    }

    /// <summary>Shows a dialog. Actions take the panel; with no action at all, the confirm button only dismisses it.</summary>
    public ModalPanel Show(
        RectTransform? contentTransform = null,
        string? title = null,
        int titleFontSize = 0,
        FontStyle titleFontStyle = FontStyle.Bold,
        string? message = null,
        string?[]? messages = null,
        int messageFontSize = 0,
        TextAnchor messageAlignment = TextAnchor.UpperCenter,
        Action<ModalPanel>? yesAction = null,
        Price? price = null,
        Action<ModalPanel>? noAction = null,
        Action<ModalPanel>? closeAction = null,
        float closeDelay = 0,
        Action<ModalPanel, int>? customAction = null,
        string? yesText = null,
        string? noText = null)
    {
        if (popUpTransform is null || root is null)
        {
            return this;
        }
        // Read before hiding is reset, since IsOpen depends on it. It decides below whether focus
        // is remembered and whether the animation has to be replayed.
        var wasOpen = IsOpen;
        hiding = false;
        // A callback left pending by an earlier Dismiss is dropped here and will not run.
        dismissCallback = null;
        // The Hide animation scales the pop-up down to 0.9, so the full scale is restored before
        // the new dialog is laid out.
        popUpTransform.Transform.LocalScale = Vector3.One;
        // Content of the previous dialog goes home before new content is adopted, because there is
        // room to remember only one home. Showing the same content again leaves it in the pop-up.
        if (contentTransform != this.contentTransform)
        {
            ReturnContent();
        }
        if (contentTransform is not null)
        {
            AdoptContent(contentTransform);
        }
        SetTitle(title, titleFontSize, titleFontStyle);
        var lineCount = SetMessages(message, messages, messageFontSize, messageAlignment);
        // Runs after the texts are set, since it measures them; a dialog with neither title nor
        // lines has nothing to measure.
        if (title is not null || lineCount > 0)
        {
            Fit(titleFontSize, messageFontSize);
        }
        // Without this, a plain message would have no button at all and the player could not close
        // it.
        if (yesAction is null && noAction is null && closeAction is null && customAction is null)
        {
            yesAction = p => p.Dismiss();
        }
        SetButton(yesButton, yesAction);
        priceTag?.SetPrice(price);
        if (yesLabel is not null)
        {
            // An explicit text wins. Otherwise a priced button gets an empty label, which the next
            // line hides to leave the button to the price tag; an unpriced one reads "ok" when it
            // stands alone and "yes" beside a cancel button.
            yesLabel.Content = yesText ?? (price is not null ? "" : Localization.GetText(noAction is null ? "ok" : "yes"));
            yesLabel.GameObject.SetActive(yesLabel.Content.Length > 0);
        }
        SetButton(noButton, noAction);
        if (noLabel is not null)
        {
            noLabel.Content = noText ?? Localization.GetText("no");
        }
        SetButton(closeButton, closeAction);
        // Only prepares the countdown; it starts in OnShowAnimationEnd. Without a close action the
        // delay is forced to 0.
        closeButtonTimer?.SetupTimer(closeAction is null ? 0 : closeDelay);
        this.customAction = customAction;
        if (!wasOpen)
        {
            // Focus is remembered only when no dialog was open, so a dialog that replaces another
            // keeps the first one's return point. A selection inside this panel is not stored, as
            // it would be inactive once the dialog has gone.
            var selected = EventSystem.Current.SelectedGameObject;
            selectionBefore = selected is not null && getCurrent(selected) != this ? selected : null;
        }
        root.SetActive(true);
        // Activating a root that is already active changes nothing, so a replacing dialog plays
        // Show by hand. Its end then starts the new close countdown.
        if (wasOpen)
        {
            animator?.Play("Show");
        }
        // Comes last, because it looks at which buttons are active and at the adopted content.
        SelectDefault();
        return this;
    }

    /// <summary>Hides the dialog; <paramref name="callback"/> runs once it has gone.</summary>
    public void Dismiss(Action? callback = null)
    {
        // The content leaves before the fade starts, so an action or callback can show or reuse it
        // without waiting for the animation.
        ReturnContent();
        // A second Dismiss during the fade replaces the first one's callback, even with none.
        dismissCallback = callback;
        removeAdsTip?.Hide();
        // With nothing shown or no Hide state to play, no animation end would ever arrive, so the
        // closing steps and the callback run synchronously.
        if (!visible || animator is null || !animator.HasState("Hide"))
        {
            OnHideAnimationEnd();
            return;
        }
        hiding = true;
        animator.Play("Hide");
    }

    /// <summary>
    /// Reached from the end of the Show state or through ModalNestedPanel. Starting the countdown
    /// here keeps the opening animation from using up part of the close delay.
    /// </summary>
    public void OnShowAnimationEnd()
    {
        closeButtonTimer?.StartTimer();
    }

    /// <summary>
    /// Finishes the closing, called by the Hide state's end, by ModalNestedPanel or directly by
    /// Dismiss. The state is reset completely before the callback runs.
    /// </summary>
    public void OnHideAnimationEnd()
    {
        hiding = false;
        root?.SetActive(false);
        var previous = selectionBefore;
        selectionBefore = null;
        // Focus moves only if it is still inside the panel, so a selection made elsewhere in the
        // meantime stays. If the remembered object is gone from view, the selection is cleared.
        if (EventSystem.Current.SelectedGameObject is { } s && getCurrent(s) == this)
        {
            EventSystem.Current.SetSelectedGameObject(previous is { ActiveInHierarchy: true } ? previous : null);
        }
        // The field is emptied before the call, so the callback can open or dismiss another dialog
        // without having its new state overwritten afterwards.
        var callback = dismissCallback;
        dismissCallback = null;
        callback?.Invoke();
    }

    /// <summary>Forwarded by custom content (for example rating stars).</summary>
    public void OnCustomAction(int value) => customAction?.Invoke(this, value);

    /// <summary>A dialog saying that a purchase failed; confirming dismisses it, then runs <paramref name="callback"/>.</summary>
    public static void ShowFailed(Action? callback = null)
    {
        Instance.Show(title: Localization.GetText("store.failed"), yesAction: p => p.Dismiss(callback));
    }

    /// <summary>
    /// A server message. Confirming opens its link (when it has one), dismisses and then runs
    /// <paramref name="callback"/>; with a link there is also a cancel button that only dismisses.
    /// </summary>
    public static void ShowMessage(Message message, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        var url = message.url;
        var hasUrl = !string.IsNullOrEmpty(url);
        // Without a link, the null noAction hides the cancel button and the null yesText lets Show
        // fall back to "ok".
        Instance.Show(
            title: message.title,
            messages: message.messages,
            yesAction: p =>
            {
                if (hasUrl)
                {
                    Application.OpenUrl(url!);
                }
                p.Dismiss(callback);
            },
            noAction: hasUrl ? p => p.Dismiss() : null,
            yesText: hasUrl ? Localization.GetText("continue") : null,
            noText: hasUrl ? Localization.GetText("later") : null);
    }

    /// <summary>Escape / B cancels or closes the dialog; keys never reach the scene behind an open dialog.</summary>
    public bool OnKeyDown()
    {
        if (!visible)
        {
            return false;
        }
        // During the fade keys are swallowed, so a quick second press cannot run a button's action
        // twice or reach the scene.
        if (hiding)
        {
            return true;
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            // Cancel is preferred to the close cross. A button that is hidden or not interactable
            // is passed over, and when neither is available the key is still swallowed.
            if (noButton is { } no && no.GameObject.ActiveSelf && no.Interactable)
            {
                Press(no);
            }
            else if (closeButton is { } close && close.GameObject.ActiveSelf && close.Interactable)
            {
                Press(close);
            }
            return true;
        }
        var selected = EventSystem.Current.SelectedGameObject;
        var ours = selected is { ActiveInHierarchy: true } && getCurrent(selected) == this;
        if (!ours)
        {
            // The first key press after a click elsewhere lands on the dialog's own buttons.
            SelectDefault();
            return true;
        }
        // False leaves the arrows, Return and button 0 to the focus handling, which moves between
        // the dialog's buttons and presses them; other keys are swallowed.
        var navigation = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow)
            || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0);
        return !navigation;
    }

    /// <summary>
    /// Goes through OnClick, so a key press gives the same click sound and action as a pointer
    /// click.
    /// </summary>
    private static void Press(Button button) => button.OnClick.Invoke();

    /// <summary>
    /// Focuses the first active, interactable button in the order confirm, cancel, close. With
    /// none, the first Selectable in the borrowed content is taken, and failing that the selection
    /// is cleared.
    /// </summary>
    private void SelectDefault()
    {
        Selectable? target = null;
        foreach (var b in new[] { yesButton, noButton, closeButton })
        {
            if (b is not null && b.GameObject.ActiveSelf && b.Interactable)
            {
                target = b;
                break;
            }
        }
        if (target is null && contentTransform is not null)
        {
            target = contentTransform.GetComponentInChildren<Selectable>();
        }
        EventSystem.Current.SetSelectedGameObject(target?.GameObject);
    }

    private void SetButton(Button? button, Action<ModalPanel>? action)
    {
        if (button is null)
        {
            return;
        }
        button.GameObject.SetActive(action is not null);
        // The buttons are shared by successive dialogs; without this, a click would also run the
        // actions of earlier ones.
        button.OnClick.RemoveAllListeners();
        if (action is not null)
        {
            button.OnClick.AddListener(() =>
            {
                PlayClick();
                action(this);
            });
        }
    }

    private void SetTitle(string? title, int size, FontStyle style)
    {
        if (titleText is null)
        {
            return;
        }
        titleText.GameObject.SetActive(title is not null);
        if (title is not null)
        {
            titleText.Content = title;
            titleText.FontSize = size > 0 ? size : defaultTitleFontSize;
            titleText.Style = style;
        }
    }

    /// <summary>
    /// Writes the non-null texts, message first, into the layout's line objects and returns how
    /// many there are. Existing lines are reused, missing ones created and surplus ones removed.
    /// Without a layout or a first line to copy the style from, it shows nothing and returns 0.
    /// </summary>
    private int SetMessages(string? message, string?[]? messages, int size, TextAnchor alignment)
    {
        if (messagesLayout is null || Template() is not { } template)
        {
            return 0;
        }
        var lines = new List<string>();
        if (message is not null)
        {
            lines.Add(message);
        }
        if (messages is not null)
        {
            lines.AddRange(messages.Where(m => m is not null)!);
        }
        messagesLayout.GameObject.SetActive(lines.Count > 0);
        // The layout is merely hidden here and its line objects stay, so the next call still finds
        // a template.
        if (lines.Count == 0)
        {
            return 0;
        }
        var texts = Lines();
        for (var i = 0; i < lines.Count; i++)
        {
            Text text;
            if (i < texts.Count)
            {
                text = texts[i];
            }
            else
            {
                // New lines copy their look from the first line; size and alignment are then set
                // for all lines below.
                text = UiFactory.Label(messagesLayout.Transform, "", template.FontSize, template.Color, template.Alignment, template.Style, "Line");
                text.LineSpacing = template.LineSpacing;
            }
            text.Content = lines[i];
            text.FontSize = size > 0 ? size : defaultMessageFontSize;
            text.Alignment = alignment;
            text.GameObject.SetActive(true);
        }
        // Removes surplus lines from the end: with 4 line objects and 2 texts, indexes 3 and 2 go.
        // Index 0 has to survive, because Template reads it on the next Show.
        for (var i = texts.Count - 1; i >= lines.Count; i--)
        {
            if (i == 0)
            {
                continue;
            }
            // Detached first, so that Lines and the layout no longer count the object.
            texts[i].GameObject.Transform.SetParent(null, false);
            DestroyImmediate(texts[i].GameObject);
        }
        messagesLayout.ChildAlignment = alignment;
        return lines.Count;
    }

    /// <summary>
    /// Shrinks the title (from <paramref name="titleFontSize"/> down) and the messages with it until the texts fit
    /// <see cref="textsHeightLimit"/>. Messages scale from the caller's size when one was given, so a dialog that
    /// asked for smaller lines never gets larger ones on the first shrink.
    /// </summary>
    private void Fit(int titleFontSize, int messageFontSize)
    {
        if (root is null || popUpTransform is null || textsTransform is null)
        {
            return;
        }
        // Root is switched on for the measuring and put back afterwards, so that Fit itself does
        // not open the dialog.
        var wasActive = root.ActiveSelf;
        root.SetActive(true);
        // Shrinking needs an explicit title size as its starting point; with the default of 0 the
        // texts keep their sizes.
        if (titleFontSize >= MinimumFontSize)
        {
            var baseMessageSize = messageFontSize > 0 ? messageFontSize : defaultMessageFontSize;
            // Each pass measures first and shrinks only if the texts are still too tall, so the
            // first pass merely sets the requested sizes again. If nothing fits, the loop ends
            // with the title at size 2.
            for (var s = titleFontSize; s >= MinimumFontSize; s--)
            {
                LayoutRebuilder.Rebuild(popUpTransform);
                if (LayoutUtility.GetPreferredHeight(textsTransform) <= textsHeightLimit)
                {
                    break;
                }
                if (titleText is not null)
                {
                    titleText.FontSize = s;
                }
                foreach (var text in Lines())
                {
                    // Messages keep their proportion to the title, in integer arithmetic: with
                    // title 40 and messages 30, s = 39 gives 30 * 39 / 40 = 29 and s = 20 gives
                    // 15.
                    text.FontSize = baseMessageSize * s / titleFontSize;
                }
            }
        }
        root.SetActive(wasActive);
    }

    /// <summary>
    /// Collects the direct children that carry a Text, in sibling order, whether active or not;
    /// SetMessages relies on that order to match objects with lines.
    /// </summary>
    private List<Text> Lines()
    {
        var list = new List<Text>();
        if (messagesLayout is null)
        {
            return list;
        }
        foreach (var child in messagesLayout.Transform.Children)
        {
            if (child.GameObject.GetComponent<Text>() is { } t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>
    /// The first line serves as the style model for new lines and as the source of the default
    /// message size.
    /// </summary>
    private Text? Template() => Lines().FirstOrDefault();

    private void AdoptContent(RectTransform content)
    {
        // The home is recorded only on the first adoption. When the same content is shown again
        // its parent is already the pop-up, and recording that would lose the way back.
        if (content != contentTransform)
        {
            contentHome = content.Transform.Parent;
            contentHomeIndex = content.Transform.SiblingIndex;
            contentTransform = content;
        }
        content.Transform.SetParent(popUpTransform!.Transform, false);
        content.AnchoredPosition = Vector2.Zero;
        // Right after the texts (the pop-up's second part).
        content.Transform.SetSiblingIndex(textsTransform is null ? 1 : textsTransform.Transform.SiblingIndex + 1);
        // The pop-up's column controls its children's sizes, so content without a LayoutElement
        // gets one that asks for its own current size. An existing element is left as it is.
        if (content.GameObject.GetComponent<LayoutElement>() is null)
        {
            var e = content.GameObject.AddComponent<LayoutElement>();
            e.PreferredWidth = content.SizeDelta.X;
            e.PreferredHeight = content.SizeDelta.Y;
        }
        content.GameObject.SetActive(true);
        if (content.GameObject.GetComponent<Image>() is { } background)
        {
            background.RaycastTarget = false;
        }
    }

    /// <summary>The borrowed content goes back, hidden, to where its scene keeps it (or away with its scene).</summary>
    private void ReturnContent()
    {
        if (contentTransform is not { } content)
        {
            return;
        }
        // Cleared first, so a repeated call finds nothing to return.
        contentTransform = null;
        // The content may have been destroyed along with its scene while the panel lived on; then
        // there is nothing to move.
        if (content == null)
        {
            return;
        }
        content.GameObject.SetActive(false);
        if (contentHome is not null && contentHome != null)
        {
            content.Transform.SetParent(contentHome, false);
            // The home may have lost children meanwhile, so the index is capped at the last one.
            // With an old index of 4 and 3 children, the returned content included, it becomes 2.
            content.Transform.SetSiblingIndex(Math.Min(contentHomeIndex, contentHome.ChildCount - 1));
        }
        else
        {
            // Content with no home left would otherwise stay behind in the persistent panel.
            Destroy(content.GameObject);
        }
        contentHome = null;
    }

    private static void PlayClick()
    {
        // Lets dialogs work silently when no audio manager exists.
        if (AudioManager.HasInstance)
        {
            AudioManager.PlayClick();
        }
    }

    /// <summary>Builds the panel's object tree (the template of <see cref="ResourcePath"/> unless one is registered).</summary>
    public static GameObject Build()
    {
        var canvas = UiFactory.CreateCanvas("Modal Panel", CanvasSortOrder);
        var go = canvas.GameObject;
        var panel = go.AddComponent<ModalPanel>();

        var rootRect = UiFactory.CreateRect("Root", go.Transform);
        rootRect.Stretch();
        panel.root = rootRect.GameObject;
        var overlay = UiFactory.CreateRect("Overlay", rootRect.Transform);
        overlay.Stretch();
        // A dark sheet over the whole screen. Its RaycastTarget is not switched off as on the
        // decorative images, so it takes the clicks meant for the scene behind.
        var shade = overlay.GameObject.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.05f, 0.1f, 0.62f);
        var overlayGroup = overlay.GameObject.AddComponent<CanvasGroup>();

        var popUp = UiFactory.Panel(rootRect.Transform, "Pop Up");
        var popRect = popUp.RectTransform;
        // The height of 400 is only a start: the fitter below sets it to the preferred height of
        // the column. The width stays at 1160, which leaves 1032 between the side paddings of 64.
        popRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PopUpWidth, 400));
        var column = popUp.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(64, 64, 56, 52);
        column.Spacing = 34;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        var fitter = popUp.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        panel.popUpTransform = popRect;

        // A coloured band along the top edge gives the card the game's warm accent.
        var band = UiFactory.CreateRect("Accent", popRect.Transform);
        // Shortened by one corner radius on each side to stay clear of the rounded corners.
        // IgnoreLayout keeps the column from stacking the band as a row of its own.
        band.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(PopUpWidth - 2 * UiTheme.PanelRadius, 10), new Vector2(0.5f, 0));
        band.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var bandImage = band.GameObject.AddComponent<Image>();
        bandImage.Color = UiTheme.Primary;
        bandImage.RaycastTarget = false;

        var texts = UiFactory.CreateRect("Texts", popRect.Transform);
        var textColumn = texts.GameObject.AddComponent<VerticalLayoutGroup>();
        textColumn.Spacing = 22;
        textColumn.ChildControlWidth = true;
        textColumn.ChildControlHeight = true;
        textColumn.ChildForceExpandWidth = true;
        panel.textsTransform = texts;
        var title = UiFactory.Label(texts.Transform, "", DefaultTitleSize, UiTheme.Ink, TextAnchor.UpperCenter, FontStyle.Bold, "Title");
        panel.titleText = title;
        var messages = UiFactory.CreateRect("Messages", texts.Transform);
        var lines = messages.GameObject.AddComponent<VerticalLayoutGroup>();
        lines.Spacing = 12;
        lines.ChildControlWidth = true;
        lines.ChildControlHeight = true;
        lines.ChildForceExpandWidth = true;
        panel.messagesLayout = lines;
        // Must exist from the start: Template returns this line, and without it SetMessages shows
        // nothing.
        var line = UiFactory.Label(messages.Transform, "", DefaultMessageSize, UiTheme.InkMuted, TextAnchor.UpperCenter, FontStyle.Normal, "Line");
        line.LineSpacing = 1.1f;

        var buttons = UiFactory.CreateRect("Buttons", popRect.Transform);
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 36;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        buttons.GameObject.AddComponent<LayoutElement>().PreferredHeight = UiTheme.ButtonHeight;

        var no = UiFactory.Button(buttons.Transform, "", null, ButtonStyle.Plain, "No Button");
        panel.noButton = no;
        panel.noLabel = no.GetComponentInChildren<Text>(true);
        var yes = UiFactory.Button(buttons.Transform, "", null, ButtonStyle.Primary, "Yes Button");
        panel.yesButton = yes;
        panel.yesLabel = yes.GetComponentInChildren<Text>(true);
        // The price tag sits centred on the confirm button, outside its layout, where the hidden
        // label leaves room for it.
        var tag = PriceTag.Create(yes.Transform, 60f);
        tag.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        tag.GetComponent<RectTransform>()!.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        panel.priceTag = tag;

        var close = BuildCloseButton(popRect.Transform, out var timer);
        panel.closeButton = close;
        panel.closeButtonTimer = timer;

        // Hangs below the pop-up's lower edge. Show does not touch it, while Dismiss hides it;
        // whoever wants the tip displayed has to do so through the field.
        panel.removeAdsTip = Tip.Create(popRect.Transform, "");
        panel.removeAdsTip.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        panel.removeAdsTip.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(620, 84), new Vector2(0.5f, 0));

        var popGroup = popUp.GameObject.AddComponent<CanvasGroup>();
        var animator = popUp.GameObject.AddComponent<Animator>();
        // The end of this state starts the close countdown, so the handler must stay attached. The
        // longest track is the scale, which takes 0.34 seconds.
        animator.AddState("Show")
            .Scale(popRect.Transform, 0.82f, 1f, 0f, 0.34f, Ease.OutBack)
            .Alpha(popGroup, 0f, 1f, 0f, 0.16f)
            .Alpha(overlayGroup, 0f, 1f, 0f, 0.2f)
            .WhenEnded(panel.OnShowAnimationEnd);
        // Dismiss depends on this state: its end deactivates root and runs the callback. The names
        // "Show" and "Hide" are the ones that Show and Dismiss look up.
        animator.AddState("Hide")
            .Scale(popRect.Transform, 1f, 0.9f, 0f, 0.16f, Ease.InQuad)
            .Alpha(popGroup, 1f, 0f, 0f, 0.16f)
            .Alpha(overlayGroup, 1f, 0f, 0f, 0.18f)
            .WhenEnded(panel.OnHideAnimationEnd);
        animator.DefaultState = "Show";
        panel.animator = animator;
        return go;
    }

    /// <summary>
    /// Builds the round close cross and the countdown parts around it, and hands them to a
    /// CloseButtonTimer on the same object. The caller receives the button and, through the out
    /// parameter, its timer.
    /// </summary>
    internal static Button BuildCloseButton(Transform parent, out CloseButtonTimer timer)
    {
        const float Size = 88f;
        var rt = UiFactory.CreateRect("Close Button", parent);
        // Anchored to the top right corner and pushed out by 18 units both ways, so the disc
        // overlaps the card's edge.
        rt.Place(new Vector2(1, 0), new Vector2(18, -18), new Vector2(Size, Size), new Vector2(1, 0));
        rt.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var disc = rt.GameObject.AddComponent<Image>();
        disc.Sprite = UiTextures.Circle(128);
        disc.Color = UiTheme.Danger;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;

        var mask = UiFactory.CreateRect("Mask", rt.Transform);
        mask.Stretch(4, 4, 4, 4);
        var rectMask = mask.GameObject.AddComponent<RectMask>();
        RectTransform Half(string name, Transform p)
        {
            var h = UiFactory.CreateRect(name, p);
            // 88 - 8 = 80, the same size as the mask with its inset of 4 on each side, so the
            // masked and unmasked halves line up.
            h.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size - 8, Size - 8));
            var image = h.GameObject.AddComponent<Image>();
            image.Sprite = MenuArt.HalfRing(128, 0.14f);
            image.Color = UiTheme.OnColor;
            image.RaycastTarget = false;
            return h;
        }
        // Both are left halves of a ring, but only this one is clipped by the mask; the timer gets
        // both halves and the mask.
        var a = Half("Circle A", mask.Transform);
        var b = Half("Circle B", rt.Transform);
        var cross = UiFactory.CreateRect("X", rt.Transform);
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size * 0.6f, Size * 0.6f));
        var crossImage = cross.GameObject.AddComponent<Image>();
        crossImage.Sprite = MenuArt.Cross();
        crossImage.RaycastTarget = false;
        var seconds = UiFactory.Label(rt.Transform, "", 40, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Timer");
        seconds.RectTransform.Stretch();
        seconds.Wrap = false;

        timer = rt.GameObject.AddComponent<CloseButtonTimer>();
        timer.button = button;
        timer.timerText = seconds;
        timer.imageX = cross;
        timer.circleA = a;
        timer.circleB = b;
        timer.mask = rectMask;
        return button;
    }
}
