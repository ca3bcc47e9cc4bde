/*
 * Follows the UI selection with one outline that persists across scenes. Ensure builds the canvas
 * and image once, Awake records the instance that later calls return, and LateUpdate reads the
 * event system's selected object, so callers never hand a widget over. ModalPanel.Initialize calls
 * Ensure, so the ring exists once the shared dialog is set up.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// A glowing outline around the widget that has keyboard or gamepad focus, drawn above every scene, so the
/// player always sees what Return or the A button will press.
/// </summary>
public sealed class FocusRing : Behaviour
{
    /// <summary>
    /// Higher than the 900 of ModalPanel's canvas, so the ring is drawn over dialogs too.
    /// </summary>
    private const int SortOrder = 980;
    private const float MarginPixels = 7f;
    private const float PulseSeconds = 1.1f;

    private static FocusRing? instance;

    private Canvas? canvas;
    private Image? ring;

    /// <summary>The widget the ring surrounds now, if any.</summary>
    public GameObject? Target { get; private set; }

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The session's ring, created on first use.</summary>
    public static FocusRing Ensure()
    {
        if (instance is not null && instance != null)
        {
            return instance;
        }
        var go = new GameObject("Focus Ring");
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = SortOrder;
        var focus = go.AddComponent<FocusRing>();
        focus.canvas = c;
        var rt = UiFactory.CreateRect("Ring", go.Transform);
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiTextures.RoundedRect(UiTheme.ButtonRadius, 6);
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#FFE45C");
        image.RaycastTarget = false;
        focus.ring = image;
        return focus;
    }

    protected override void LateUpdate()
    {
        if (ring is null || canvas is null)
        {
            return;
        }
        var selected = EventSystem.Current.SelectedGameObject;
        // Only an active object with an interactable Selectable counts; otherwise Target becomes
        // null and the ring is hidden.
        var target = selected is { ActiveInHierarchy: true } && selected.GetComponent<Selectable>() is { } s && s.IsInteractable() ? selected : null;
        Target = target;
        ring.GameObject.SetActive(target is not null);
        if (target is null)
        {
            return;
        }
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        var scale = canvas.ScaleFactor;
        var rt = ring.RectTransform;
        // ScreenRect is in pixels and the ring in canvas units, hence the division: a 200 pixel
        // wide widget at scale 2 gives (200 + 14) / 2 = 107 units.
        rt.AnchoredPosition = new Vector2(rect.X - MarginPixels, rect.Y - MarginPixels) / scale;
        rt.SizeDelta = new Vector2(rect.Width + 2 * MarginPixels, rect.Height + 2 * MarginPixels) / scale;
        // Alpha swings between 0.5 and 1 once per PulseSeconds, on unscaled time so that it does
        // not depend on the game's time scale.
        var pulse = 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime / PulseSeconds * MathF.Tau);
        ring.Color = Color.FromHex("#FFE45C").WithAlpha(pulse);
    }
}
