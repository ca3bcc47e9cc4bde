using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// Locks a close button behind a countdown: the seconds left in its centre, a ring that empties, and a cross
/// that pops in when the time is up and the button becomes usable.
/// </summary>
public sealed class CloseButtonTimer : Behaviour
{
    private const float GrowStep = 0.05f;
    private const float BackEase = 1.70158f;

    public Button? button;
    public Text? timerText;
    public RectTransform? imageX;
    public RectTransform? circleA;
    public RectTransform? circleB;
    public RectMask? mask;

    private float delayTime;
    private float time;
    private bool animate;
    private bool counting;
    private readonly float step = 1f / 600f;
    private float scale;
    private float growClock;

    /// <summary>Seconds left before the button can be used.</summary>
    public float SecondsLeft => time;

    /// <summary>Locks the button for <paramref name="delay"/> seconds (0 or less: usable at once).</summary>
    public void SetupTimer(float delay)
    {
        delayTime = delay;
        time = delay;
        animate = false;
        counting = false;
        if (delay <= 0)
        {
            SetScale(imageX, 1);
            timerText?.GameObject.SetActive(false);
            SetAngle(circleB, 180);
            SetScale(circleA, 1);
            SetAngle(circleA, -180);
            if (button is not null)
            {
                button.Interactable = true;
            }
            SetMask(false);
            return;
        }
        SetScale(imageX, 0);
        if (timerText is not null)
        {
            timerText.GameObject.SetActive(true);
            SetScale(timerText.RectTransform, 1);
        }
        SetAngle(circleB, 0);
        SetScale(circleA, 1);
        if (button is not null)
        {
            button.Interactable = false;
        }
        SetMask(true);
        UpdateTimer();
    }

    /// <summary>Starts the countdown (at the end of the dialog's show animation).</summary>
    public void StartTimer()
    {
        if (delayTime > 0)
        {
            counting = true;
        }
    }

    protected override void Update()
    {
        if (counting)
        {
            time = Math.Clamp(time - Time.UnscaledDeltaTime, 0, delayTime);
            UpdateTimer();
            if (time <= 0)
            {
                EndCountdown();
            }
        }
        if (animate)
        {
            growClock += Time.UnscaledDeltaTime;
            while (animate && growClock >= step)
            {
                growClock -= step;
                scale = MathF.Min(scale + GrowStep, 1);
                var s = scale - 1;
                var shown = s * s * ((BackEase + 1) * s + BackEase) + 1;
                SetScale(imageX, shown);
                SetScale(circleA, shown);
                if (timerText is not null)
                {
                    SetScale(timerText.RectTransform, 1 - shown);
                }
                animate = scale < 1;
            }
        }
    }

    /// <summary>Shows the seconds left and the ring for them.</summary>
    public void UpdateTimer()
    {
        if (timerText is not null)
        {
            timerText.Content = ((int)MathF.Ceiling(time)).ToString(CultureInfo.InvariantCulture);
        }
        var x = delayTime > 0 ? time / delayTime * 360f : 0;
        if (x > 180)
        {
            SetAngle(circleA, x - 360);
        }
        else
        {
            SetAngle(circleA, -180);
            SetMask(false);
            SetAngle(circleB, MathF.Max(x - 180, -180));
        }
    }

    /// <summary>The time is up: the cross pops in and the button becomes usable.</summary>
    public void EndCountdown()
    {
        counting = false;
        time = 0;
        animate = true;
        scale = 0;
        growClock = 0;
        SetAngle(circleB, 180);
        SetScale(circleA, 0);
        if (button is not null)
        {
            button.Interactable = true;
        }
    }

    private void SetMask(bool on)
    {
        if (mask is not null)
        {
            mask.Enabled = on;
        }
    }

    private static void SetScale(Component? target, float s)
    {
        if (target is not null)
        {
            target.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    private static void SetAngle(Component? target, float degrees)
    {
        if (target is not null)
        {
            target.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        }
    }
}
