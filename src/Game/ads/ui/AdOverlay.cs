/*
 * Shows one ad at a time on a canvas that is kept between ads. Present stores the ad and builds
 * its widgets; the first Update afterwards reports Opened and starts the close countdown, and the
 * following frames animate the scene and, for a rewarded ad, fill the bar until Completed is
 * reported. Close, reached from the close button or a key, tears the widgets down and reports
 * Closed. The presentation field ties this together: it is set exactly while an ad is up, and
 * callbacks through it can run code that closes the ad.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Monetization.Sdk;
using FontStyle = Quarnel.Engine.Text.FontStyle;

/// <summary>
/// Draws full-screen house ads over the whole window: an animated promotion of one of the game's worlds,
/// vehicles or styles, its call to action, a close button behind a countdown and, for a rewarded ad, the
/// progress to the reward. Times run on unscaled time, so a paused game does not stop an ad.
/// </summary>
public sealed class AdOverlay : Behaviour, IAdPresenter, IKeyDownHandler
{
    public const int CanvasSortOrder = 1000;
    /// <summary>A rewarded ad can be closed (skipped, without reward) after this many seconds.</summary>
    public const float RewardedSkipAfterSeconds = 3f;
    /// <summary>
    /// The far strip moves slowest and the middle one at the mean of both speeds, (36 + 150) / 2 =
    /// 93, which gives depth.
    /// </summary>
    private const float FarScrollPixelsPerSecond = 36f;
    private const float NearScrollPixelsPerSecond = 150f;
    private const int ParticleCount = 36;
    /// <summary>Height of the vehicle's centre above the bottom of the window, so its wheels run on the foreground ground.</summary>
    private const float VehicleRide = 215f;

    private const float MusicVolume = 0.55f;

    /// <summary>The promotions' own tune: brisk and bright, so a longer video ad is not a silent wait.</summary>
    private static readonly MusicStyle PromoStyle = new("Promo", 128f, 45, MusicStyle.Mixolydian, [0, 3, 4, 0, 5, 3, 4, 4], 29, 0.55f, 0.08f);
    /// <summary>
    /// Composed on a worker thread the first time an ad needs it; later ads reuse the same task and
    /// its clip.
    /// </summary>
    private static readonly Lazy<Task<Quarnel.Engine.Audio.AudioClip>> PromoMusic = new(() => Task.Run(() => GameMusic.Compose(PromoStyle)));

    private static AdOverlay? _instance;
    private Quarnel.Engine.Audio.AudioSource? music;

    private Canvas? canvas;
    private RectTransform? root;
    private AdCreative? creative;
    private string format = "";
    private IAdPresentation? presentation;
    private bool opened;
    private bool completed;
    private float elapsed;
    private Button? closeButton;
    private CloseButtonTimer? closeTimer;
    private Button? ctaButton;
    private Image? progressFill;
    private RectTransform? progressTrack;
    private Text? progressText;
    /// <summary>
    /// Filled anew by Build. After Close the entries point to destroyed widgets, which Update does
    /// not reach while presentation is null.
    /// </summary>
    private readonly List<(RectTransform Rect, float Speed, float Width)> scrolling = new();
    private readonly List<(RectTransform Rect, Vector2 Velocity, float Phase)> particles = new();
    private RectTransform? vehicle;
    private readonly List<RectTransform> wheels = new();
    private RectTransform? glow;
    private RectTransform? title;

    /// <summary>Where a call to action leads ("world:desert", "garage:monster", "gems" …); the menu listens.</summary>
    public static event Action<string>? CallToAction;

    /// <summary>The overlay, created on first use and kept across scenes.</summary>
    public static AdOverlay Instance
    {
        get
        {
            // The first test looks only at the reference, while == uses the type's own operator if
            // it defines one; either result leads to a new overlay.
            if (_instance is null || _instance == null)
            {
                var canvas = UiFactory.CreateCanvas("Ad Overlay", CanvasSortOrder);
                DontDestroyOnLoad(canvas.GameObject);
                _instance = canvas.GameObject.AddComponent<AdOverlay>();
                _instance.canvas = canvas;
            }
            return _instance;
        }
    }

    /// <summary>True while an ad is on screen.</summary>
    public bool Showing => presentation is not null;

    public string Format => format;

    public AdCreative? Creative => creative;

    /// <summary>Seconds the ad has been on screen.</summary>
    public float Elapsed => elapsed;

    public bool Completed => completed;

    public Button? CloseButton => closeButton;

    public Button? CallToActionButton => ctaButton;

    /// <summary>
    /// A second ad is told Failed and the first keeps running. Opened is left to Update, so the
    /// caller gets control back before the ad reports it.
    /// </summary>
    public void Present(AdCreative creative, string format, IAdPresentation presentation)
    {
        if (this.presentation is not null)
        {
            presentation.Failed("another ad is on screen");
            return;
        }
        this.creative = creative;
        this.format = format;
        this.presentation = presentation;
        opened = false;
        completed = false;
        elapsed = 0;
        Build();
    }

    /// <summary>Closes the ad, as its close button does once it may be closed.</summary>
    public void Close()
    {
        if (presentation is not { } p)
        {
            return;
        }
        // Cleared before the callback, so a second Close does nothing and Showing is already false
        // when Closed runs.
        presentation = null;
        music?.Stop();
        if (root is not null)
        {
            Destroy(root.GameObject);
            root = null;
        }
        // Comes last, because a handler may present the next ad at once; the teardown above would
        // then destroy the new widgets.
        p.Closed();
    }

    protected override void Update()
    {
        if (presentation is null || creative is null)
        {
            return;
        }
        if (!opened)
        {
            opened = true;
            closeTimer?.StartTimer();
            if (creative.music && AudioManager.musicOn)
            {
                _ = PlayMusicAsync();
            }
            presentation.Opened();
            // A handler of Opened may have closed the ad; the rest of the frame would then work on
            // destroyed widgets.
            if (presentation is null)
            {
                return;
            }
        }
        var dt = Time.UnscaledDeltaTime;
        elapsed += dt;
        Animate(dt);
        if (format == "rewarded")
        {
            // At least one second, so a zero duration neither divides by zero nor earns the reward
            // at once.
            var length = MathF.Max(creative.duration, 1f);
            var t = Math.Clamp(elapsed / length, 0f, 1f);
            if (progressFill is not null)
            {
                // Grows from 32 to 1092 units, which with the 4 unit inset leaves the same margin
                // at the right end of the 1100 track. A 30 second ad after 7.5 seconds has t 0.25
                // and width 297.
                progressFill.RectTransform.SizeDelta = new Vector2(32 + (1100 - 40) * t, 32);
            }
            // The flag is set before the call, so Completed is reported once per ad even though t
            // stays at 1.
            if (!completed && t >= 1f)
            {
                completed = true;
                presentation.Completed();
            }
            if (progressText is not null)
            {
                // Rounded up: 22.5 seconds left reads 23, and the count does not reach 0 before
                // the reward.
                progressText.Content = completed
                    ? Localization.GetText("ads.rewardEarned")
                    : string.Format(CultureInfo.InvariantCulture, Localization.GetText("ads.rewardIn"), (int)MathF.Ceiling(length - elapsed));
            }
        }
    }

    /// <summary>The game's own sound is muted while an ad shows; the promotion's tune plays outside its mixer.</summary>
    private async Task PlayMusicAsync()
    {
        var clip = await PromoMusic.Value;
        // Composing the tune may take longer than the ad stays open, so the ad is checked again
        // before anything plays.
        if (presentation is null)
        {
            return;
        }
        music ??= GameObject.AddComponent<Quarnel.Engine.Audio.AudioSource>();
        music.clip = clip;
        music.loop = true;
        music.volume = MusicVolume;
        music.Play();
    }

    /// <summary>True while the promotion's tune plays.</summary>
    public bool MusicPlaying => music is { isPlaying: true };

    public bool OnKeyDown()
    {
        if (presentation is null)
        {
            return false;
        }
        // The keys close the ad on the same terms as the button, which can be pressed once its
        // countdown ends.
        if ((Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1)) && closeButton is { Interactable: true })
        {
            Close();
            return true;
        }
        var selected = EventSystem.Current.SelectedGameObject;
        // Focus outside the ad, for example on a menu beneath it, is moved to the call to action,
        // and the key is used up by that.
        if (selected is null || root is null || !IsInside(selected.Transform, root.Transform))
        {
            EventSystem.Current.SetSelectedGameObject(ctaButton?.GameObject);
            return true;
        }
        var navigation = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.UpArrow)
            || Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0);
        // Arrows and confirm keys return false so that they can move and press within the ad;
        // other keys, including Escape before the close button is ready, are held back from the
        // game below.
        return !navigation;
    }

    /// <summary>
    /// The click is reported before the target is announced. This does not close the ad, and an
    /// empty target announces nothing.
    /// </summary>
    private void OpenTarget()
    {
        presentation?.Clicked();
        if (creative is { target.Length: > 0 } c)
        {
            CallToAction?.Invoke(c.target);
        }
    }

    // ---- building

    private void Build()
    {
        var c = creative!;
        canvas ??= GetComponent<Canvas>();
        root = UiFactory.CreateRect("Ad", Transform);
        root.Stretch();
        scrolling.Clear();
        particles.Clear();
        wheels.Clear();
        var top = AdArt.Hex(c.top, Color.FromHex("#1C3F8C"));
        var bottom = AdArt.Hex(c.bottom, Color.FromHex("#0B1633"));
        var accent = AdArt.Hex(c.accent, UiTheme.Primary);
        // Covers the window and, unlike the decorative pictures, keeps its raycast target, so
        // pointer input stops here. Children are then created back to front: sky, particles,
        // hills, vehicle, texts, buttons.
        var blocker = root.GameObject.AddComponent<Image>();
        blocker.Sprite = Quarnel.Engine.UI.UiTextures.VerticalGradient(top, bottom);

        glow = Picture(root, AdArt.Glow(), new Vector2(0.78f, 0.28f), new Vector2(0, 0), new Vector2(560, 560), Color.Lerp(accent, Color.White, 0.5f).WithAlpha(0.55f));
        Picture(root, Quarnel.Engine.UI.UiTextures.Circle(128), new Vector2(0.78f, 0.28f), Vector2.Zero, new Vector2(150, 150),
            c.scene == "night" ? Color.FromHex("#F4F1DE") : Color.Lerp(accent, Color.White, 0.35f));
        BuildParticles(c.scene, accent);

        var far = Color.Lerp(bottom, top, 0.45f);
        var near = Color.Lerp(bottom, Color.Black, 0.25f);
        AddHills(c.scene, 0, far, 420f, FarScrollPixelsPerSecond);
        AddHills(c.scene, 1, Color.Lerp(far, near, 0.55f), 330f, (FarScrollPixelsPerSecond + NearScrollPixelsPerSecond) / 2);
        AddHills(c.scene, 2, near, 120f, NearScrollPixelsPerSecond);
        if (c.vehicle.Length > 0)
        {
            BuildVehicle(c.vehicle);
        }

        var tag = UiFactory.Panel(root.Transform, "Promotion Tag", Color.Black.WithAlpha(0.35f), UiTheme.SmallRadius, shadow: false);
        tag.RectTransform.Place(Vector2.Zero, new Vector2(48, 40), new Vector2(360, 56), Vector2.Zero);
        var tagText = UiFactory.Label(tag.Transform, Localization.GetText("ads.promotion"), UiTheme.CaptionSize, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        tagText.RectTransform.Stretch();

        var textBlock = UiFactory.CreateRect("Text", root.Transform);
        textBlock.Place(Vector2.Zero, new Vector2(110, 150), new Vector2(900, 540), Vector2.Zero);
        var heading = UiFactory.Label(textBlock.Transform, c.title, 92, UiTheme.OnColor, TextAnchor.UpperLeft, FontStyle.Bold, "Title");
        heading.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(900, 240), Vector2.Zero);
        heading.ShadowColor = Color.Black.WithAlpha(0.35f);
        heading.ShadowOffset = new Vector2(0, 5);
        title = heading.RectTransform;
        var body = UiFactory.Label(textBlock.Transform, c.text, 38, UiTheme.OnColor.WithAlpha(0.92f), TextAnchor.UpperLeft, FontStyle.Normal, "Body");
        body.RectTransform.Place(Vector2.Zero, new Vector2(0, 150), new Vector2(820, 170), Vector2.Zero);
        body.ShadowColor = Color.Black.WithAlpha(0.3f);
        if (c.cta.Length > 0)
        {
            ctaButton = UiFactory.Button(textBlock.Transform, c.cta, OpenTarget, ButtonStyle.Primary, "Call To Action");
            ctaButton.RectTransform.Place(Vector2.Zero, new Vector2(0, 340), new Vector2(440, 100), Vector2.Zero);
            if (ctaButton.TargetGraphic is Image image)
            {
                image.Color = accent;
            }
            if (ctaButton.GetComponentInChildren<Text>() is { } label)
            {
                // Dark text on a bright button: accent #FFB81C has a luminance of about 0.74 and
                // gets Ink.
                label.Color = Luminance(accent) > 0.6f ? UiTheme.Ink : UiTheme.OnColor;
            }
        }

        closeButton = ModalPanel.BuildCloseButton(root.Transform, out closeTimer);
        closeButton.RectTransform.Place(new Vector2(1, 0), new Vector2(-40, 36), new Vector2(88, 88), new Vector2(1, 0));
        closeButton.OnClick.AddListener(Close);
        // A rewarded ad may be skipped after 3 seconds; other formats must run their duration, at
        // least 1 second.
        closeTimer.SetupTimer(format == "rewarded" ? RewardedSkipAfterSeconds : MathF.Max(c.duration, 1f));

        progressFill = null;
        progressText = null;
        if (format == "rewarded")
        {
            var track = UiFactory.Panel(root.Transform, "Progress", Color.Black.WithAlpha(0.4f), 20, shadow: false);
            track.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(1100, 40), new Vector2(0.5f, 1));
            progressTrack = track.RectTransform;
            progressFill = UiFactory.Panel(track.Transform, "Fill", accent, 16, shadow: false);
            progressFill.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(32, 32), new Vector2(0, 0.5f));
            progressText = UiFactory.Label(root.Transform, "", 32, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "Progress Text");
            progressText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(1100, 50), new Vector2(0.5f, 1));
            progressText.ShadowColor = Color.Black.WithAlpha(0.4f);
        }
        FocusRing.Ensure();
        EventSystem.Current.SetSelectedGameObject(ctaButton?.GameObject ?? closeButton.GameObject);
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The weights follow the eye's sensitivity and add up to 1, so black gives 0 and white 1.
    /// </summary>
    private static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    private static RectTransform Picture(RectTransform parent, Quarnel.Engine.Rendering.Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = UiFactory.CreateRect(sprite.Texture.Name, parent.Transform);
        rt.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return rt;
    }

    private void AddHills(string scene, int layer, Color color, float height, float speed)
    {
        var sprite = AdArt.Hills(scene, layer, color);
        const float Width = 2048f;
        // Three copies lie side by side: while one leaves on the left, the other two still cover
        // 4096 units. Animate then moves it behind them.
        for (var i = 0; i < 3; i++)
        {
            var rt = UiFactory.CreateRect("Hills " + layer, root!.Transform);
            // The strip is twice the given height, since its crest lies on average 0.45 of the way
            // up: 120 gives a strip of 240 with ground near 108.
            rt.Place(new Vector2(0, 1), new Vector2(i * Width, 0), new Vector2(Width, height * 2f), new Vector2(0, 1));
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            scrolling.Add((rt, speed, Width));
        }
        if (scene == "water" && layer == 2)
        {
            // Wide enough not to need scrolling; created after the nearest hills and before the
            // vehicle, so it lies between them.
            var water = UiFactory.Panel(root!.Transform, "Water", Color.FromHex("#2193B0").WithAlpha(0.55f), 0, shadow: false);
            water.RaycastTarget = false;
            water.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(8000, 150), new Vector2(0, 1));
        }
    }

    private void BuildVehicle(string kind)
    {
        // The names match the cases of AdArt.Body; an unknown one gives a red car.
        var paint = Color.FromHex(kind switch
        {
            "pickup" => "#2F80ED",
            "monster" => "#8E44EC",
            "dirtbike" => "#FF7A1A",
            "hovercraft" => "#12B5A5",
            _ => "#E5484D",
        });
        vehicle = UiFactory.CreateRect("Vehicle", root!.Transform);
        vehicle.Place(new Vector2(0.62f, 1), new Vector2(0, -VehicleRide), new Vector2(420, 210), new Vector2(0.5f, 0.5f));
        var big = kind == "monster";
        var wheelSize = kind switch { "monster" => 150f, "dirtbike" => 104f, _ => 96f };
        // Y grows downwards, so the negation below puts the wheels 28 or 48 units under the
        // centre. With VehicleRide 215 and 96 unit wheels they touch down at 215 - 48 - 48 = 119,
        // close to the front hills' 120.
        var wheelY = big ? -28f : -48f;
        if (kind != "hovercraft")
        {
            // The offsets follow the arches that AdArt.Body cuts: 0.24 and 0.78 of 420 units are
            // about -109 and 118 from the centre. A hovercraft has no wheels.
            foreach (var x in kind == "dirtbike" ? new[] { -105f, 118f } : new[] { -104f, 122f })
            {
                var w = UiFactory.CreateRect("Wheel", vehicle.Transform);
                w.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -wheelY), new Vector2(wheelSize, wheelSize), new Vector2(0.5f, 0.5f));
                var image = w.GameObject.AddComponent<Image>();
                image.Sprite = AdArt.Wheel();
                image.RaycastTarget = false;
                wheels.Add(w);
            }
        }
        var body = UiFactory.CreateRect("Body", vehicle.Transform);
        body.Stretch();
        var bodyImage = body.GameObject.AddComponent<Image>();
        bodyImage.Sprite = AdArt.Body(kind, paint);
        bodyImage.RaycastTarget = false;
    }

    private void BuildParticles(string scene, Color accent)
    {
        // The seed depends only on the length of the scene's name, so a scene starts with the same
        // pattern each time; desert gives 6 * 7919 + 17 = 47531.
        var random = new Random(scene.Length * 7919 + 17);
        // A positive Y velocity falls, as snow does; a negative one rises, as the water's rings
        // do. Night particles have none and only sway and twinkle.
        var (sprite, color, velocity, size) = scene switch
        {
            "snow" => (Quarnel.Engine.UI.UiTextures.Circle(32), Color.White.WithAlpha(0.85f), new Vector2(-20, 60), 12f),
            "night" => (AdArt.Sparkle(), Color.FromHex("#FFF6D5"), Vector2.Zero, 22f),
            "desert" => (Quarnel.Engine.UI.UiTextures.Circle(32), Color.FromHex("#FFE8B0").WithAlpha(0.5f), new Vector2(-90, 6), 8f),
            "water" => (Quarnel.Engine.UI.UiTextures.Ring(64, 8), Color.White.WithAlpha(0.6f), new Vector2(0, -40), 18f),
            "forest" => (AdArt.Glow(), Color.FromHex("#E9FF8A").WithAlpha(0.9f), new Vector2(8, -10), 26f),
            _ => (AdArt.Sparkle(), Color.Lerp(accent, Color.White, 0.6f), new Vector2(0, -14), 20f),
        };
        for (var i = 0; i < ParticleCount; i++)
        {
            var rt = UiFactory.CreateRect("Particle", root!.Transform);
            var s = size * (0.6f + (float)random.NextDouble() * 0.8f);
            rt.Place(Vector2.Zero, new Vector2((float)random.NextDouble() * 2200f, (float)random.NextDouble() * 830f), new Vector2(s, s), new Vector2(0.5f, 0.5f));
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = color;
            image.RaycastTarget = false;
            // Each particle's own phase keeps the sway and twinkle from running in step.
            particles.Add((rt, velocity * (0.6f + (float)random.NextDouble() * 0.8f), (float)random.NextDouble() * MathF.Tau));
        }
    }

    private void Animate(float dt)
    {
        var width = root is null ? 1920f : MathF.Max(root.Rect.Width, 1920f);
        foreach (var (rect, speed, w) in scrolling)
        {
            var p = rect.AnchoredPosition;
            p.X -= speed * dt;
            // Jumping three widths rather than to a fixed place keeps the overshoot: -2050 becomes
            // 4094, exactly behind the copy at 2046.
            if (p.X <= -w)
            {
                p.X += 3 * w;
            }
            rect.AnchoredPosition = p;
        }
        for (var i = 0; i < particles.Count; i++)
        {
            var (rect, velocity, phase) = particles[i];
            var p = rect.AnchoredPosition + velocity * dt + new Vector2(MathF.Sin(elapsed * 1.3f + phase) * 12f * dt, 0);
            // Re-entry points lie inside the opposite limits, -20 against -40 and 860 against 880,
            // so a particle does not flip back on the next frame.
            if (p.Y > 880)
            {
                p.Y = -20;
            }
            else if (p.Y < -40)
            {
                p.Y = 860;
            }
            if (p.X < -40)
            {
                p.X = width + 40;
            }
            else if (p.X > width + 60)
            {
                p.X = -30;
            }
            rect.AnchoredPosition = p;
            var twinkle = 0.75f + 0.25f * MathF.Sin(elapsed * 3f + phase * 5f);
            rect.Transform.LocalScale = new Vector3(twinkle, twinkle, 1);
        }
        if (vehicle is not null)
        {
            // Quick hops of up to 10 units plus a slower sway of 6. Position, tilt and wheel angle
            // come from elapsed rather than from sums over frames, so they do not depend on the
            // frame rate.
            var bob = MathF.Abs(MathF.Sin(elapsed * 5.2f)) * 10f + MathF.Sin(elapsed * 2.1f) * 6f;
            vehicle.AnchoredPosition = new Vector2(MathF.Sin(elapsed * 0.5f) * 60f, -VehicleRide - bob);
            // Tilts by up to 0.06 radians, about 3.4 degrees; the 0.6 shift keeps the tilt out of
            // step with the slow sway.
            vehicle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(elapsed * 2.1f + 0.6f) * 0.06f);
            foreach (var w in wheels)
            {
                w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -elapsed * 9f);
            }
        }
        if (glow is not null)
        {
            var pulse = 1f + 0.06f * MathF.Sin(elapsed * 2f);
            glow.Transform.LocalScale = new Vector3(pulse, pulse, 1);
        }
        if (title is not null)
        {
            // For the first 0.35 seconds the title grows from 0.85 to full size; OutBack
            // overshoots a little before it settles.
            var s = elapsed < 0.35f ? 0.85f + 0.15f * Easing.Evaluate(Ease.OutBack, elapsed / 0.35f) : 1f;
            title.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
