/*
 * Paints the run's heads-up display in immediate mode: Draw lays out and paints the panels anew on
 * each call, and the button helpers test the mouse while they paint, so a click acts in the middle
 * of drawing. Before the run has ended Draw shows the gauges, pedals and hints, and it lays the
 * pause and end panels over them when their flags are set. Sizes are reference pixels put through
 * the painter's p.S, with y growing downwards from the top of the screen. The pedal rectangles are
 * the state shared with the controls: DrawPedals writes them and PedalHeld reads them. The end
 * panel swaps the painter's scale while it is drawn and keeps the leaderboard's canvas in step.
 */
using Quarnel.Engine.UI;
using System.Numerics;
using Quarnel.Engine;

public sealed partial class UIScript
{
    /// <summary>
    /// The leaderboard's canvas uses this order plus 1 and the duel result plus 2, so raising it
    /// alone keeps them in sequence above the HUD.
    /// </summary>
    private const int HudSortOrder = 100;
    /// <summary>
    /// Bars in the fuel gauge. The red and amber limits in DrawHud are counted in these bars, so
    /// they shift in meaning if this changes.
    /// </summary>
    private const int FuelSegments = 10;
    /// <summary>
    /// The colours with a Dark partner are used as pairs, the plain one at the top of a button or
    /// bar and the dark one at the bottom.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.80f, 0.18f);
    private static readonly Color GoldDark = new(0.86f, 0.55f, 0.05f);
    private static readonly Color PanelTop = new(0.16f, 0.22f, 0.30f, 0.88f);
    private static readonly Color PanelBottom = new(0.08f, 0.11f, 0.16f, 0.92f);
    private static readonly Color White = new(1, 1, 1);
    private static readonly Color Soft = new(0.82f, 0.88f, 0.95f);
    private static readonly Color Green = new(0.36f, 0.82f, 0.30f);
    private static readonly Color GreenDark = new(0.18f, 0.56f, 0.16f);
    private static readonly Color Red = new(0.93f, 0.27f, 0.22f);
    private static readonly Color RedDark = new(0.64f, 0.12f, 0.10f);

    private readonly HudPainter painter = new();
    private readonly GhostSaveButton saveGhost = new();
    /// <summary>
    /// Where the pedals were last drawn, in screen pixels. A zero width means the pedal is not on
    /// the screen.
    /// </summary>
    private Rect gasPedal;
    private Rect brakePedal;
    private Rect tiltBackButton;
    private Rect tiltForwardButton;

    /// <summary>
    /// PedalHeld sends any value without an arm of its own to the forward tilt button, so a new
    /// pedal needs its own arm there.
    /// </summary>
    private enum Pedal
    {
        Gas,
        Brake,
        TiltBack,
        TiltForward,
    }

    /// <summary>
    /// Tells whether a pedal is pressed by mouse or finger, against the rectangles of the latest
    /// DrawPedals call. Before the first drawing they are empty and the answer is false.
    /// </summary>
    private bool PedalHeld(Pedal pedal)
    {
        var rect = pedal switch
        {
            Pedal.Gas => gasPedal,
            Pedal.Brake => brakePedal,
            Pedal.TiltBack => tiltBackButton,
            _ => tiltForwardButton,
        };
        // Contains counts the edges as inside, so an empty rectangle would still match a pointer
        // at exactly (0, 0); this check rules that out.
        if (rect.Width <= 0)
        {
            return false;
        }
        // A tap shorter than a frame holds the pedal for that frame.
        if ((Input.GetMouseButton(0) || Input.GetMouseButtonDown(0)) && Contains(rect, Input.MousePosition))
        {
            return true;
        }
        // Looks through all the touches, so two fingers can hold two pedals at the same time.
        foreach (var touch in Input.Touches)
        {
            if (Contains(rect, touch.Position))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Paints one frame between the painter's Begin and End. Later calls paint over earlier ones,
    /// so the pause and end panels must come after the HUD.
    /// </summary>
    private void Draw()
    {
        var p = painter;
        p.Begin(HudSortOrder);
        var w = Screen.Width;
        var h = Screen.Height;
        // Three blinks a second, lit for the first 60 percent of each: at 1.1 s the remainder is
        // 0.3 and the light is on, at 1.25 s it is 0.75 and off. Unscaled time keeps it going when
        // the game's time is slowed or stopped.
        var blink = (Time.UnscaledTime * 3 % 1) < 0.6f;
        if (!gameEnded)
        {
            // The pause button acts inside this call, so the flags below are read after a click on
            // it has been handled.
            DrawHud(p, w, blink);
            DrawPedals(p, w, h);
            // Under the pause panel the hints would only show through.
            if (!paused && instructionsVisible)
            {
                DrawInstructions(p, w, h);
            }
            else if (!paused && versusVisible && (versus is not null || versusDuel is not null))
            {
                DrawVersus(p, w, h);
            }
            if (!paused && outOfFuelPromptShown)
            {
                DrawOutOfFuelPrompt(p, w, h);
            }
        }
        if (paused)
        {
            DrawPause(p, w, h);
        }
        if (endPanelShown)
        {
            DrawEndPanel(p, w, h);
        }
        p.End();
    }

    /// <summary>
    /// Paints the gauges and notices of the ride and handles the pause button. The fuel gauge and
    /// the coin box are laid out from the screen's edges, and the progress bar takes what room they
    /// leave.
    /// </summary>
    private void DrawHud(HudPainter p, int w, bool blink)
    {
        // Fuel gauge, top left.
        var gauge = new Rect(p.S(28), p.S(24), p.S(330), p.S(74));
        p.Panel(gauge, p.S(18), PanelTop, PanelBottom);
        DrawFuelCan(p, new Vector2(gauge.X + p.S(38), gauge.Center.Y), p.S(22), fuelLowTextShown && blink ? Red : new Color(0.92f, 0.24f, 0.2f));
        // Rounding up keeps one bar lit while any fuel is left: a fuel of 0.25 gives 2.5 and so 3
        // bars.
        var n = (int)MathF.Ceiling(fuel * FuelSegments);
        var segW = p.S(22);
        for (var i = 0; i < FuelSegments; i++)
        {
            var seg = new Rect(gauge.X + p.S(72) + i * (segW + p.S(4)), gauge.Y + p.S(20), segW, p.S(34));
            var lit = i < n;
            // The count of lit bars colours them all alike: up to 3 red, 4 or 5 amber, more green.
            var colour = n <= 3 ? Red : n <= 5 ? new Color(1f, 0.74f, 0.16f) : Green;
            p.Rounded(seg, p.S(5), lit ? colour : new Color(1, 1, 1, 0.12f), lit ? HudPainter.Lerp(colour, Color.Black, 0.25f) : new Color(1, 1, 1, 0.08f));
        }
        if (fuelLowTextShown && blink)
        {
            p.Text(Localization.GetText("hud.fuelLow"), new Vector2(gauge.X + p.S(8), gauge.YMax + p.S(28)), 30, Red, 0);
        }
        // The banner gives way to the out-of-fuel prompt, which says the same and sits in the
        // middle of the screen.
        if ((outOfFuel || outOfFuelAlarmShown) && !outOfFuelPromptShown)
        {
            var box = new Rect(w / 2f - p.S(330), p.S(250), p.S(660), p.S(96));
            p.Panel(box, p.S(22), new Color(0.75f, 0.14f, 0.12f, 0.92f), new Color(0.45f, 0.06f, 0.05f, 0.95f));
            p.Text(Localization.GetText("hud.outOfFuel"), new Vector2(box.Center.X, box.Y + p.S(34)), 38, White, 0.5f);
            p.Text(Localization.GetText("hud.outOfFuelHint"), new Vector2(box.Center.X, box.Y + p.S(72)), 24, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
        }
        if (deferredAdMessageShown)
        {
            var note = new Rect(w / 2f - p.S(360), p.S(250), p.S(720), p.S(70));
            p.Panel(note, p.S(20), PanelTop, PanelBottom);
            p.Text(Localization.GetText("hud.refuelDeferred"), note.Center, 28, White, 0.5f);
        }
        if (rotationAlertActive && blink)
        {
            var c = new Vector2(w / 2f, p.S(200));
            p.Circle(c, p.S(42), new Color(1f, 0.76f, 0.1f, 0.95f), new Color(0.9f, 0.5f, 0.05f, 0.95f));
            p.Text("!", c, 56, White, 0.5f);
            p.Text(Localization.GetText("hud.tilt"), c + new Vector2(0, p.S(72)), 28, White, 0.5f);
        }

        // Coins and time, top right; the progress bar fits between the fuel gauge and the coin box.
        var right = new Rect(w - p.S(400), p.S(24), p.S(290), p.S(74));
        // Half the bar's width. The bar stays centred, so the tighter side limits both halves. On
        // a screen 1280 wide at scale 1, the gauge leaves 640 - 358 - 40 = 242 and the coin box
        // 880 - 56 - 640 = 184, so half is 184; at 1920 both sides leave more than 380 and the cap
        // applies.
        var half = MathF.Min(p.S(380), MathF.Min(w / 2f - gauge.XMax - p.S(40), right.X - p.S(56) - w / 2f));
        var bar = new Rect(w / 2f - half, p.S(44), 2 * half, p.S(16));
        p.Rounded(new Rect(bar.X - p.S(6), bar.Y - p.S(6), bar.Width + p.S(12), bar.Height + p.S(12)), p.S(14), new Color(0, 0, 0, 0.35f));
        p.Rounded(bar, p.S(8), new Color(1, 1, 1, 0.25f));
        // The fill is at least as wide as it is high, so at the start of the level it shows as a
        // round dot and its corners have room.
        p.Rounded(new Rect(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * progress), bar.Height), p.S(8), new Color(1f, 0.86f, 0.3f), GoldDark);
        // Zero means there is no earlier best to mark; SetupDuel sets it so for a duel. The clamp
        // keeps the mark on the bar.
        if (bestProgress > 0)
        {
            var bx = bar.X + bar.Width * Math.Clamp(bestProgress, 0, 1);
            p.Rect(new Rect(bx - p.S(2), bar.Y - p.S(12), p.S(4), bar.Height + p.S(24)), new Color(1, 1, 1, 0.9f));
        }
        DrawFlag(p, new Vector2(bar.XMax + p.S(18), bar.Center.Y), p.S(18));
        // A negative value means there is no ghost to show. Its disc is painted before the
        // player's, which therefore stays on top when the two are level.
        if (ghostProgress >= 0)
        {
            var gx = bar.X + bar.Width * ghostProgress;
            p.Circle(new Vector2(gx, bar.Center.Y), p.S(13), new Color(0.75f, 0.85f, 1f, 0.75f), new Color(0.5f, 0.65f, 1f, 0.6f));
        }
        var px = bar.X + bar.Width * progress;
        p.Circle(new Vector2(px, bar.Center.Y), p.S(16), White, new Color(0.85f, 0.9f, 1f));
        p.Circle(new Vector2(px, bar.Center.Y), p.S(10), new Color(0.93f, 0.33f, 0.16f));
        p.Text(distanceText, new Vector2(w / 2f, bar.YMax + p.S(40)), 40, White, 0.5f);
        SplitView.DrawLive(p, w, levelManager?.splits);

        DrawGoals(p, new Vector2(w / 2f, bar.YMax + p.S(84)));

        // Only the box is left out, as in a duel. Its rectangle is still needed, because the clock
        // below and the width of the progress bar are measured from it.
        if (coinCounterShown)
        {
            p.Panel(right, p.S(18), PanelTop, PanelBottom);
            DrawCoin(p, new Vector2(right.X + p.S(40), right.Center.Y), p.S(24), CoinGroup.Gold);
            p.Text(coinText, new Vector2(right.X + p.S(80), right.Center.Y), 40, Gold, 0);
        }
        // The run's time under the coins, with its label.
        var clock = new Rect(right.X + p.S(60), right.YMax + p.S(10), right.Width - p.S(60), p.S(50));
        p.Rounded(clock, p.S(14), new Color(0.08f, 0.11f, 0.16f, 0.55f));
        p.Text(Localization.GetText("hud.timeLabel"), new Vector2(clock.X + p.S(16), clock.Center.Y), 22, Soft, 0, Quarnel.Engine.Text.FontStyle.Normal);
        p.Text(timeText, new Vector2(clock.XMax - p.S(16), clock.Center.Y), 32, White, 1);

        // Pause button.
        var pause = new Rect(w - p.S(94), p.S(24), p.S(74), p.S(74));
        p.Panel(pause, p.S(18), PanelTop, PanelBottom);
        p.Rounded(new Rect(pause.X + p.S(24), pause.Y + p.S(20), p.S(9), p.S(34)), p.S(3), White);
        p.Rounded(new Rect(pause.X + p.S(41), pause.Y + p.S(20), p.S(9), p.S(34)), p.S(3), White);
        // While the run is paused the button is still painted but takes no clicks.
        if (!paused && Clicked(pause))
        {
            Pause();
        }
    }

    /// <summary>
    /// Lays out the pedals from the bottom corners and paints them. The rectangles stored here are
    /// what PedalHeld tests, so moving a pedal on the screen moves its touch area too.
    /// </summary>
    private void DrawPedals(HudPainter p, int w, int h)
    {
        var size = new Vector2(p.S(170), p.S(230));
        brakePedal = new Rect(p.S(40), h - size.Y - p.S(40), size.X, size.Y);
        gasPedal = new Rect(w - size.X - p.S(40), h - size.Y - p.S(40), size.X, size.Y);
        DrawPedal(p, brakePedal, stop, Localization.GetText("hud.brake"), Red, RedDark);
        DrawPedal(p, gasPedal, go, Localization.GetText("hud.gas"), Green, GreenDark);
        if (extendedControls)
        {
            var bs = p.S(120);
            tiltBackButton = new Rect(brakePedal.XMax + p.S(30), h - bs - p.S(40), bs, bs);
            tiltForwardButton = new Rect(gasPedal.X - bs - p.S(30), h - bs - p.S(40), bs, bs);
            DrawTilt(p, tiltBackButton, tiltBackwards, false);
            DrawTilt(p, tiltForwardButton, tiltForwards, true);
        }
        else
        {
            // Emptied so that PedalHeld reports both as not held. Otherwise the areas from the
            // extended controls would go on taking touches after a change to the classic ones.
            tiltBackButton = tiltForwardButton = default;
        }
    }

    private static void DrawPedal(HudPainter p, Rect r, bool held, string label, Color top, Color bottom)
    {
        var alpha = held ? 0.95f : 0.62f;
        // A held pedal looks pressed in: 4 reference pixels narrower on each side and 8 lower at
        // the top, with the bottom edge unmoved. Only the painting shrinks, not the touch area.
        var rr = held ? new Rect(r.X + p.S(4), r.Y + p.S(8), r.Width - p.S(8), r.Height - p.S(8)) : r;
        p.Panel(rr, p.S(26), new Color(0.18f, 0.2f, 0.24f, alpha), new Color(0.06f, 0.07f, 0.09f, alpha));
        var inner = new Rect(rr.X + p.S(14), rr.Y + p.S(14), rr.Width - p.S(28), rr.Height - p.S(28));
        p.Rounded(inner, p.S(18), top.WithAlpha(alpha), bottom.WithAlpha(alpha));
        for (var i = 0; i < 5; i++)
        {
            var y = inner.Y + p.S(28) + i * p.S(30);
            p.Rounded(new Rect(inner.X + p.S(18), y, inner.Width - p.S(36), p.S(12)), p.S(6), new Color(0, 0, 0, 0.22f));
        }
        // The added 0.05 brings the label of a held pedal to exactly full opacity, 0.95 + 0.05 =
        // 1.
        p.Text(label, new Vector2(rr.Center.X, rr.YMax - p.S(34)), 28, new Color(1, 1, 1, alpha + 0.05f), 0.5f);
    }

    private static void DrawTilt(HudPainter p, Rect r, bool held, bool forwards)
    {
        var alpha = held ? 0.95f : 0.6f;
        p.Panel(r, p.S(60), new Color(0.2f, 0.24f, 0.3f, alpha), new Color(0.08f, 0.1f, 0.13f, alpha));
        var c = r.Center;
        var s = p.S(26);
        // The arrow is a single triangle mirrored by this sign: its tip lies to the right for
        // forwards and to the left for backwards.
        var dir = forwards ? 1 : -1;
        // A curved arrow: the nose dips (forwards) or lifts (backwards).
        p.Triangle(c + new Vector2(dir * s, -s * 0.2f), c + new Vector2(-dir * s * 0.3f, -s), c + new Vector2(-dir * s * 0.3f, s * 0.6f), new Color(1, 1, 1, alpha));
    }

    /// <summary>The controls of the scheme that is on, and its name; tilting is told as that scheme does it.</summary>
    private void DrawInstructions(HudPainter p, int w, int h)
    {
        // The panel grows by 44 for each line. Three lines make it 282 high, with the lines at
        // 104, 148 and 192 and the scheme's name at 252.
        var lines = InstructionLines();
        var box = new Rect(w / 2f - p.S(470), h / 2f - p.S(70), p.S(940), p.S(150 + 44 * lines.Count));
        p.Panel(box, p.S(28), PanelTop, PanelBottom);
        p.Text(Localization.GetText("hud.instructionsTitle"), new Vector2(box.Center.X, box.Y + p.S(44)), 40, Gold, 0.5f);
        for (var i = 0; i < lines.Count; i++)
        {
            p.Text(lines[i], new Vector2(box.Center.X, box.Y + p.S(104 + 44 * i)), 30, White, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
        }
        p.Text(ControlSchemeName(), new Vector2(box.Center.X, box.YMax - p.S(30)), 24, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
    }

    /// <summary>The instruction lines of the scheme that is on.</summary>
    public List<string> InstructionLines() =>
    [
        Localization.GetText("hud.instructionsGas"),
        Localization.GetText("hud.instructionsBrake"),
        Localization.GetText(extendedControls ? "hud.instructionsTilt" : "hud.instructionsAirClassic"),
    ];

    public string ControlSchemeName() => Localization.GetText(extendedControls ? "hud.controlsExtended" : "hud.controlsClassic");

    /// <summary>On an empty tank, standing: refuel for gems (after the tutorial) or give up.</summary>
    private void DrawOutOfFuelPrompt(HudPainter p, int w, int h)
    {
        // Read once, so that the height of the panel and the row for the advert button agree
        // within the frame.
        var byAd = RefuelByAdOffered;
        // Each refuel button adds a row of 96, an 80 high button and a gap of 16: 344 with giving
        // up alone, 440 with gems and 536 with the advert as well. The advert is offered only when
        // showRefuel is set, so no other height occurs.
        var box = new Rect(w / 2f - p.S(360), h / 2f - p.S(210), p.S(720), p.S((showRefuel ? 440 : 344) + (byAd ? 96 : 0)));
        p.Panel(box, p.S(30), new Color(0.42f, 0.1f, 0.09f, 0.94f), new Color(0.22f, 0.05f, 0.05f, 0.96f));
        DrawFuelCan(p, new Vector2(box.Center.X, box.Y + p.S(58)), p.S(26), new Color(0.95f, 0.3f, 0.22f));
        p.Text(Localization.GetText("hud.outOfFuel"), new Vector2(box.Center.X, box.Y + p.S(120)), 44, White, 0.5f);
        p.Text(Localization.GetText("hud.outOfFuelStopped"), new Vector2(box.Center.X, box.Y + p.S(168)), 26, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
        var bw = box.Width - p.S(120);
        var y = box.Y + p.S(210);
        if (showRefuel)
        {
            var afford = CanAffordRefuel;
            // The number of gems goes in twice: first to pick the plural form, then to fill the
            // text.
            var label = afford
                ? string.Format(Localization.CurrentCulture, Localization.GetPluralText("hud.refuelFor", refuelGems), refuelGems)
                : string.Format(Localization.CurrentCulture, Localization.GetPluralText("hud.notEnoughGems", refuelGems), refuelGems);
            var refuel = new Rect(box.X + p.S(60), y, bw, p.S(80));
            // Without enough gems the button stays in place, grey and with a text that says so,
            // and the check below ignores clicks on it.
            var clicked = afford
                ? Button(p, refuel, label, Green, GreenDark)
                : Button(p, refuel, label, new Color(0.4f, 0.42f, 0.46f), new Color(0.25f, 0.26f, 0.3f));
            if (clicked && afford)
            {
                RefuelWithJams();
            }
            // Moves down by the same 96 that the panel's height reserves for the row; change both
            // together.
            y += p.S(96);
        }
        if (byAd)
        {
            if (Button(p, new Rect(box.X + p.S(60), y, bw, p.S(80)), Localization.GetText("hud.refuelAd"), new Color(0.3f, 0.6f, 0.95f), new Color(0.15f, 0.36f, 0.7f)))
            {
                RefuelWithAd();
            }
            y += p.S(96);
        }
        if (Button(p, new Rect(box.X + p.S(60), y, bw, p.S(80)), Localization.GetText("pause.giveUp"), Red, RedDark))
        {
            GiveUp();
        }
        p.Text(Localization.GetText(showRefuel ? "hud.outOfFuelKeys" : "hud.outOfFuelKeyGiveUp"), new Vector2(box.Center.X, box.YMax - p.S(24)), 22, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
    }

    /// <summary>
    /// Shows whom the ride is against. A duel comes first, even when a ghost is there too.
    /// </summary>
    private void DrawVersus(HudPainter p, int w, int h)
    {
        if (versusDuel is not null)
        {
            DrawDuelVersus(p, w, h, versusDuel);
            return;
        }
        var box = new Rect(w / 2f - p.S(320), h / 2f - p.S(30), p.S(640), p.S(150));
        p.Panel(box, p.S(28), PanelTop, PanelBottom);
        // The ghost is not null here: Draw calls this method only with a ghost or a duel, and the
        // duel has already returned. An unnamed rival gets an empty line.
        var name = versus!.personalBest ? Localization.GetText("personalBest") : versus.nick ?? "";
        p.Text(name, new Vector2(box.Center.X, box.Y + p.S(44)), 38, Gold, 0.5f);
        p.Text(Formatters.ToFormattedDistance(versus.distance) + "   " + Formatters.ToFormattedRideTimeWithHundredths(versus.time), new Vector2(box.Center.X, box.Y + p.S(104)), 32, White, 0.5f);
    }

    /// <summary>The duel's versus panel: both players' discs facing each other, the opponent's mark to beat below.</summary>
    private void DrawDuelVersus(HudPainter p, int w, int h, Duel d)
    {
        var box = new Rect(w / 2f - p.S(400), h / 2f - p.S(70), p.S(800), p.S(230));
        p.Panel(box, p.S(30), PanelTop, PanelBottom);
        var you = Localization.GetText("duel.you");
        var rival = d.opponentName ?? "";
        var left = new Vector2(box.X + p.S(120), box.Y + p.S(80));
        var right = new Vector2(box.XMax - p.S(120), box.Y + p.S(80));
        // The player's avatar is read only once the game manager is initialized; until then the
        // disc is drawn with none.
        var ownAvatar = GameManager.Initialized ? GameManager.avatar : null;
        p.Circle(left, p.S(46), AvatarArt.ColorOf(ownAvatar, you), HudPainter.Lerp(AvatarArt.ColorOf(ownAvatar, you), Color.Black, 0.25f));
        p.Text(AvatarArt.InitialOf(you), left, 44, White, 0.5f);
        p.Circle(right, p.S(46), AvatarArt.ColorOf(d.opponentAvatar, rival), HudPainter.Lerp(AvatarArt.ColorOf(d.opponentAvatar, rival), Color.Black, 0.25f));
        p.Text(AvatarArt.InitialOf(rival), right, 44, White, 0.5f);
        p.Text("VS", new Vector2(box.Center.X, box.Y + p.S(80)), 64, Gold, 0.5f);
        p.Text(you, left + new Vector2(0, p.S(76)), 28, Soft, 0.5f);
        p.Text(rival, right + new Vector2(0, p.S(76)), 28, Soft, 0.5f);
        p.Text(DuelVersusLine(d), new Vector2(box.Center.X, box.Y + p.S(196)), 32, White, 0.5f);
    }

    /// <summary>
    /// Dims the whole screen and paints the pause menu. The buttons form one chain, so a click that
    /// is handled ends it, and the buttons after it are not painted in that frame.
    /// </summary>
    private void DrawPause(HudPainter p, int w, int h)
    {
        p.Rect(new Rect(0, 0, w, h), new Color(0.02f, 0.04f, 0.08f, 0.55f));
        var box = new Rect(w / 2f - p.S(300), h / 2f - p.S(250), p.S(600), p.S(500));
        p.Panel(box, p.S(34), PanelTop, PanelBottom);
        p.Text(Localization.GetText("pause.title"), new Vector2(box.Center.X, box.Y + p.S(62)), 56, White, 0.5f);
        p.Text(ControlSchemeName(), new Vector2(box.Center.X, box.Y + p.S(116)), 24, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
        if (Button(p, new Rect(box.X + p.S(70), box.Y + p.S(150), box.Width - p.S(140), p.S(90)), Localization.GetText("pause.resume"), Green, GreenDark))
        {
            // The run goes on from here; the dimmed menu already painted stays for the rest of
            // this frame.
            Resume();
        }
        else if (restartShown && Button(p, new Rect(box.X + p.S(70), box.Y + p.S(260), box.Width - p.S(140), p.S(90)), Localization.GetText("pause.restart"), new Color(0.3f, 0.6f, 0.95f), new Color(0.15f, 0.36f, 0.7f)))
        {
            // Reached only when restartShown is set, which SetupDuel turns off for a duel. The
            // button is then neither painted nor tested, and giving up keeps its place below the
            // gap.
            Restart(true);
        }
        else if (Button(p, new Rect(box.X + p.S(70), box.Y + p.S(370), box.Width - p.S(140), p.S(90)), Localization.GetText("pause.giveUp"), Red, RedDark))
        {
            GiveUp();
        }
    }

    /// <summary>
    /// Runs the end panel's drawing at a scale of its own, since p.S depends on the painter's scale
    /// at the time of the call.
    /// </summary>
    private void DrawEndPanel(HudPainter p, int w, int h)
    {
        var hudScale = p.scale;
        // The panel and the leaderboard beside it hold from 1:1 to 21:9: narrower screens scale both down.
        p.scale = EndPanelScale(w, h);
        // Comes after the scale is chosen, so that the leaderboard gets the same one as the panel
        // beside it.
        FitLeaderboard(p.scale);
        try
        {
            DrawEndPanelScaled(p, w, h);
        }
        finally
        {
            // Put back even if the drawing or a button's action throws; the shared painter would
            // otherwise keep the end panel's scale for what it paints next.
            p.scale = hudScale;
        }
    }

    /// <summary>
    /// Paints the result of the ride from top to bottom: title, stars, rows, rewards and buttons.
    /// It relies on DrawEndPanel having set the painter's scale.
    /// </summary>
    private void DrawEndPanelScaled(HudPainter p, int w, int h)
    {
        p.Rect(new Rect(0, 0, w, h), new Color(0.02f, 0.04f, 0.08f, 0.45f));
        // The panel is 940 wide, centred when alone. With the leaderboard it moves left by (540 +
        // 28) / 2 = 284, so panel, gap and leaderboard together reach 754 to either side of the
        // screen's middle.
        var box = new Rect(w / 2f - p.S(470 + EndPanelShift), h / 2f - p.S(380), p.S(940), p.S(760));
        p.Panel(box, p.S(36), PanelTop, PanelBottom);
        // A ride without a result, or with a cause not listed below, is titled as given up.
        var cause = levelManager?.result?.cause ?? "user";
        var title = cause switch
        {
            "finish" => Localization.GetText("gameover.finished"),
            "crash" => Localization.GetText("gameover.crashed"),
            "fuel" => Localization.GetText("gameover.outOfFuel"),
            _ => Localization.GetText("gameover.gaveUp"),
        };
        // Titles longer than 20 characters get a smaller size so that translations have more room.
        p.Text(title, new Vector2(box.Center.X, box.Y + p.S(64)), title.Length > 20 ? 46 : 58, cause == "finish" ? Gold : White, 0.5f);
        if (level is not null)
        {
            p.Text(LevelName.GetLevelName(level) is { Length: > 0 } shownName ? shownName : level.identifier, new Vector2(box.Center.X, box.Y + p.S(118)), 28, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
        }
        var goals = StarGoals();
        // Three stars are painted whatever the number of goals, hence the length check before a
        // goal's text is read. The middle star is larger and sits 14 higher.
        for (var i = 0; i < 3; i++)
        {
            var c = new Vector2(box.Center.X + (i - 1) * p.S(270), box.Y + p.S(214) - (i == 1 ? p.S(14) : 0));
            var r = p.S(i == 1 ? 66 : 56);
            p.Star(c, r * 1.08f, new Color(0, 0, 0, 0.35f));
            // Gold needs both: the star is earned and its turn in the count has come. With
            // starsShown at 2 and the first and third earned, only the first is gold yet.
            var shown = i < starsShown && StarEarned(i);
            p.Star(c, r, shown ? Gold : new Color(1, 1, 1, 0.14f), shown ? new Color(1f, 0.95f, 0.6f) : new Color(1, 1, 1, 0.08f));
            if (i < goals.Length)
            {
                p.Text(goals[i].Text, new Vector2(c.X, box.Y + p.S(302)), 22, shown ? Gold : Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
            }
        }
        var rowY = box.Y + p.S(362);
        Row(p, box, rowY, Localization.GetText("hud.distance"), distanceText, bestDistanceBadge);
        Row(p, box, rowY + p.S(70), Localization.GetText("hud.time"), timeText, bestTimeBadge);
        // Shows the doubled sum once the coin doubler has been applied, and the ride's own coins
        // if there was nothing to double.
        Row(p, box, rowY + p.S(140), Localization.GetText("gameover.coins"), coinDoublerApplied && doubledCoins > 0 ? Formatters.ToFormattedCoins(doubledCoins) : coinText, false);
        DrawCoin(p, new Vector2(box.XMax - p.S(90), rowY + p.S(140)), p.S(20), CoinGroup.Gold);
        // The splits sit under the rows, or below the double-earnings offer when it takes that place.
        SplitView.DrawList(p, box, rowY + p.S(rewardedText is not null || doubleEarningsShown ? 252 : 200), levelManager?.splits);
        saveGhost.Draw(p, box, levelManager?.outcome, levelManager);
        if (coinDoublerApplied && doubledCoins > 0)
        {
            var b = new Rect(box.X + p.S(300), rowY + p.S(120), p.S(120), p.S(40));
            p.Rounded(b, p.S(20), new Color(1f, 0.55f, 0.15f), new Color(0.9f, 0.3f, 0.1f));
            p.Text("×2", b.Center, 26, White, 0.5f);
        }
        // The thanks for a watched advert take the place of the offer, so the button is neither
        // painted nor tested once there is a text.
        if (rewardedText is not null)
        {
            p.Text(rewardedText, new Vector2(box.Center.X, rowY + p.S(200)), 28, Gold, 0.5f);
        }
        else if (doubleEarningsShown && Button(p, new Rect(box.Center.X - p.S(230), rowY + p.S(176), p.S(460), p.S(56)), Localization.GetText("gameover.doubleEarnings"), Gold, GoldDark))
        {
            WatchDoubleEarnings();
        }
        // Shown only when neither the offer nor its thanks is there, which keeps the lower part of
        // the panel from crowding.
        if (nextButtonShown && rewardedText is null && !doubleEarningsShown && UpNextText() is { } upNext)
        {
            p.Text(upNext, new Vector2(box.Center.X, box.YMax - p.S(162)), 28, Soft, 0.5f, Quarnel.Engine.Text.FontStyle.Normal);
        }
        var by = box.YMax - p.S(125);
        var bw = p.S(240);
        // Without a menu scene the menu button would only restart the run, so it waits for the menus.
        var menuShown = SceneManager.Exists(RunSession.MenuScene);
        // Three buttons spread over the panel; two (or one) sit around its centre.
        var restartX = menuShown || !nextButtonShown ? box.Center.X - bw / 2 : box.Center.X - bw - p.S(20);
        // From the panel's left edge at scale 1, the places with a menu are 50 to 290 for the
        // menu, 350 to 590 for restart and 650 to 890 for next. Without one, restart and next take
        // 210 to 450 and 490 to 730, evenly around the centre at 470.
        var nextX = menuShown ? box.XMax - p.S(50) - bw : box.Center.X + p.S(20);
        if (menuShown && Button(p, new Rect(box.X + p.S(50), by, bw, p.S(90)), Localization.GetText("gameover.menu"), new Color(0.45f, 0.5f, 0.6f), new Color(0.25f, 0.28f, 0.36f)))
        {
            Exit();
        }
        if (menuShown && garageBadge)
        {
            var at = new Vector2(box.X + p.S(50) + bw - p.S(6), by + p.S(6));
            p.Circle(at, p.S(23), new Color(1, 1, 1));
            p.Circle(at, p.S(19), new Color(0.9f, 0.2f, 0.22f));
            p.Text("!", at - new Vector2(0, p.S(17)), 26, new Color(1, 1, 1), 0.5f);
        }
        else if (Button(p, new Rect(restartX, by, bw, p.S(90)), Localization.GetText("pause.restart"), new Color(0.3f, 0.6f, 0.95f), new Color(0.15f, 0.36f, 0.7f)))
        {
            Restart(false);
        }
        else if (nextButtonShown && Button(p, new Rect(nextX, by, bw, p.S(90)), Localization.GetText(IsLastLevel ? "gameover.worlds" : "gameover.next"), Green, GreenDark))
        {
            Next();
        }
    }

    /// <summary>The end panel's scale: the panel alone needs 1040 reference pixels across, with the leaderboard 1600.</summary>
    private float EndPanelScale(int w, int h) =>
        HudPainter.ScaleFor(w, h, leaderboard is not null && leaderboard != null ? 1600f : HudPainter.ReferenceWidth);

    /// <summary>Keeps the leaderboard's canvas at the end panel's scale (its canvas otherwise matches the height alone).</summary>
    private void FitLeaderboard(float scale)
    {
        // Does nothing without a leaderboard, or when no canvas is found above it.
        if (leaderboard is null || leaderboard == null || leaderboard.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        // The canvas blends the width and height ratios on a logarithmic scale, so the match value
        // is found by solving that blend for the wanted scale. With ratios of 0.5 and 1 the
        // logarithms are -1 and 0; a scale of 0.707 has -0.5, which gives a match of 0.5.
        var byWidth = MathF.Log2(Screen.Width / Canvas.ReferenceWidth);
        var byHeight = MathF.Log2(Screen.Height / Canvas.ReferenceHeight);
        // When both ratios are equal the match makes no difference and the division would be by
        // nearly zero, so 1 is taken. A scale outside the two ratios ends at the nearer one.
        canvas.MatchWidthOrHeight = MathF.Abs(byHeight - byWidth) < 1e-5f ? 1 : Math.Clamp((MathF.Log2(scale) - byWidth) / (byHeight - byWidth), 0, 1);
    }

    /// <summary>The run's three star goals in one line under the distance: earned gold, missed red, open white.</summary>
    private void DrawGoals(HudPainter p, Vector2 centre)
    {
        var goals = StarGoals();
        if (goals.Length == 0)
        {
            return;
        }
        var slot = p.S(250);
        for (var i = 0; i < goals.Length; i++)
        {
            // Centres the line for any number of goals: three sit at -250, 0 and 250 reference
            // pixels, two would sit at -125 and 125.
            var c = centre + new Vector2((i - (goals.Length - 1) / 2f) * slot, 0);
            var (fill, text) = goals[i].Status switch
            {
                StarGoal.State.Earned => (Gold, Gold),
                StarGoal.State.Missed => (new Color(0.9f, 0.3f, 0.25f, 0.8f), new Color(1f, 0.6f, 0.55f)),
                _ => (new Color(1, 1, 1, 0.3f), White),
            };
            // Each pill is 16 narrower than its slot, which leaves that much space between
            // neighbours. The star and the text are placed from its left edge, so a long text
            // grows to the right.
            var pill = new Rect(c.X - slot / 2 + p.S(8), c.Y - p.S(18), slot - p.S(16), p.S(36));
            p.Rounded(pill, p.S(18), new Color(0.05f, 0.08f, 0.12f, 0.45f));
            p.Star(new Vector2(pill.X + p.S(22), c.Y), p.S(13), fill);
            p.Text(goals[i].Text, new Vector2(pill.X + p.S(42), c.Y), 20, text, 0, Quarnel.Engine.Text.FontStyle.Normal);
        }
    }

    /// <summary>
    /// Paints one line of the result, centred on y, with the label set from the left and the value
    /// ending 130 before the right edge. That leaves room for the coin beside the coins row, whose
    /// disc begins 110 before the edge.
    /// </summary>
    private static void Row(HudPainter p, Rect box, float y, string label, string value, bool badge)
    {
        p.Rounded(new Rect(box.X + p.S(50), y - p.S(28), box.Width - p.S(100), p.S(56)), p.S(14), new Color(1, 1, 1, 0.07f));
        p.Text(label, new Vector2(box.X + p.S(80), y), 32, Soft, 0, Quarnel.Engine.Text.FontStyle.Normal);
        p.Text(value, new Vector2(box.XMax - p.S(130), y), 36, White, 1);
        if (badge)
        {
            // The badge sits between label and value, in the same place where the coins row gets
            // its smaller doubling mark.
            var b = new Rect(box.X + p.S(300), y - p.S(20), p.S(280), p.S(40));
            p.Rounded(b, p.S(20), new Color(1f, 0.55f, 0.15f), new Color(0.9f, 0.3f, 0.1f));
            p.Text(Localization.GetText("gameover.newBest"), b.Center, 22, White, 0.5f);
        }
    }

    /// <summary>
    /// Paints a button and returns true in the frame in which it is clicked. A caller must
    /// therefore call it on each frame in which the button should be seen, and act on the result at
    /// once.
    /// </summary>
    private bool Button(HudPainter p, Rect r, string label, Color top, Color bottom)
    {
        var hover = Contains(r, Input.MousePosition);
        var pressed = hover && Input.GetMouseButton(0);
        // A pressed button is painted 4 lower, while the click is still tested against the unmoved
        // rectangle.
        var rr = pressed ? new Rect(r.X, r.Y + p.S(4), r.Width, r.Height) : r;
        p.Panel(rr, p.S(24), hover ? HudPainter.Lerp(top, Color.White, 0.15f) : top, bottom);
        p.Text(label, rr.Center, 34, White, 0.5f);
        return Clicked(r);
    }

    /// <summary>
    /// A click counts when the mouse button is released, judged by where the pointer is at that
    /// moment, so it is true for one frame and does not repeat while the button is held.
    /// </summary>
    private static bool Clicked(Rect r) => Input.GetMouseButtonUp(0) && Contains(r, Input.MousePosition);

    /// <summary>
    /// Edges count as inside on all four sides, so rectangles that touch would both match a point
    /// on their common edge.
    /// </summary>
    private static bool Contains(Rect r, Vector2 point) => point.X >= r.X && point.X <= r.XMax && point.Y >= r.Y && point.Y <= r.YMax;

    /// <summary>A coin as the HUD shows it: a rimmed disc with a raised centre.</summary>
    public static void DrawCoin(HudPainter p, Vector2 c, float r, int value)
    {
        // Values other than gold and silver get the copper colours.
        var (face, rim) = value switch
        {
            CoinGroup.Gold => (new Color(1f, 0.84f, 0.2f), new Color(0.85f, 0.55f, 0.05f)),
            CoinGroup.Silver => (new Color(0.9f, 0.92f, 0.96f), new Color(0.55f, 0.6f, 0.68f)),
            _ => (new Color(0.92f, 0.58f, 0.32f), new Color(0.62f, 0.32f, 0.14f)),
        };
        // Painted from the back: the full disc leaves a rim of a fifth of the radius around the
        // face, and the small light spot up and to the left goes on last.
        p.Circle(c, r, rim);
        p.Circle(c, r * 0.8f, face, HudPainter.Lerp(face, rim, 0.35f));
        p.Circle(c - new Vector2(r * 0.25f, r * 0.25f), r * 0.2f, new Color(1, 1, 1, 0.6f));
    }

    /// <summary>
    /// All measures are multiples of r, so the same shape serves the gauge and the larger prompt.
    /// </summary>
    private static void DrawFuelCan(HudPainter p, Vector2 c, float r, Color colour)
    {
        p.Rounded(new Rect(c.X - r * 0.75f, c.Y - r * 0.8f, r * 1.5f, r * 1.8f), r * 0.25f, colour, HudPainter.Lerp(colour, Color.Black, 0.3f));
        // The cap reaches from 1.05 r to 0.75 r above the centre and the body starts at 0.8 r, so
        // they overlap slightly and no gap shows.
        p.Rect(new Rect(c.X - r * 0.45f, c.Y - r * 1.05f, r * 0.5f, r * 0.3f), HudPainter.Lerp(colour, Color.Black, 0.3f));
        p.Rect(new Rect(c.X - r * 0.5f, c.Y - r * 0.15f, r, r * 0.22f), new Color(1, 1, 1, 0.7f));
    }

    private static void DrawFlag(HudPainter p, Vector2 c, float s)
    {
        // The pole ends 0.36 s left of the centre, exactly where the first column of squares
        // begins.
        p.Rect(new Rect(c.X - s * 0.5f, c.Y - s, s * 0.14f, s * 2), White);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                // Neighbouring squares differ by one in i + j, so even and odd sums give the
                // chequered pattern, dark at the top left.
                var dark = (i + j) % 2 == 0;
                p.Rect(new Rect(c.X - s * 0.36f + i * s * 0.33f, c.Y - s + j * s * 0.4f, s * 0.33f, s * 0.4f), dark ? new Color(0.1f, 0.1f, 0.1f) : White);
            }
        }
    }
}
