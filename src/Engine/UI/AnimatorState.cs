using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// A named animation: tweens of properties over time and actions at chosen times. <see cref="OnEnd"/> fires once
/// each time a play reaches the end (every cycle when looping); <see cref="OnExit"/> fires once whenever the
/// state is left, whether its play ended or a transition cut it short.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<Track> _tracks = new();
    private readonly List<(float Time, Action Action)> _events = new();
    private float? _length;

    internal AnimatorState(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds; by default the end of the last tween or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
            {
                return l;
            }
            var end = 0f;
            foreach (var t in _tracks)
            {
                end = MathF.Max(end, t.Start + t.Duration);
            }
            foreach (var e in _events)
            {
                end = MathF.Max(end, e.Time);
            }
            return end;
        }
        set => _length = MathF.Max(0f, value);
    }

    public UiEvent OnEnd { get; } = new();

    public UiEvent OnExit { get; } = new();

    /// <summary>Tweens any float property through a setter.</summary>
    public AnimatorState Float(Action<float> set, float from, float to, float start, float duration, Ease ease = Ease.OutCubic)
    {
        _tracks.Add(new Track(start, duration, ease, k => set(from + (to - from) * k)));
        return this;
    }

    /// <summary>Tweens an object's local scale (uniform x and y).</summary>
    public AnimatorState Scale(Transform target, float from, float to, float start, float duration, Ease ease = Ease.OutCubic) =>
        Float(v => target.LocalScale = new Vector3(v, v, 1f), from, to, start, duration, ease);

    /// <summary>Tweens an anchored position.</summary>
    public AnimatorState Move(RectTransform target, Vector2 from, Vector2 to, float start, float duration, Ease ease = Ease.OutCubic) =>
        Float(k => target.AnchoredPosition = Vector2.Lerp(from, to, k), 0f, 1f, start, duration, ease);

    /// <summary>Tweens a canvas group's alpha (the whole panel).</summary>
    public AnimatorState Alpha(CanvasGroup target, float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Float(v => target.Alpha = v, from, to, start, duration, ease);

    /// <summary>Tweens one graphic's alpha.</summary>
    public AnimatorState Alpha(Graphic target, float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Float(v => target.Color = target.Color with { A = v }, from, to, start, duration, ease);

    public AnimatorState Color(Graphic target, Color from, Color to, float start, float duration, Ease ease = Ease.Linear) =>
        Float(k => target.Color = LerpUnclamped(from, to, k), 0f, 1f, start, duration, ease);

    /// <summary>Tweens the z rotation in degrees.</summary>
    public AnimatorState Rotate(Transform target, float fromDegrees, float toDegrees, float start, float duration, Ease ease = Ease.OutCubic) =>
        Float(v => target.LocalEulerAngles = new Vector3(0f, 0f, v), fromDegrees, toDegrees, start, duration, ease);

    /// <summary>Calls <paramref name="action"/> when the play passes <paramref name="time"/> seconds.</summary>
    public AnimatorState At(float time, Action action)
    {
        _events.Add((MathF.Max(0f, time), action));
        return this;
    }

    /// <summary>Adds a listener to <see cref="OnEnd"/>.</summary>
    public AnimatorState WhenEnded(Action action)
    {
        OnEnd.AddListener(action);
        return this;
    }

    internal void Apply(float time)
    {
        foreach (var t in _tracks)
        {
            var k = t.Duration <= 0f ? (time >= t.Start ? 1f : 0f) : (time - t.Start) / t.Duration;
            try
            {
                t.Set(Easing.Evaluate(t.Ease, k));
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Fires the events in (from, to]; an event at 0 fires when a play starts (from is below 0 then).</summary>
    internal void FireEvents(float from, float to)
    {
        foreach (var (time, action) in _events.ToArray())
        {
            if (time > from && time <= to)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private sealed record Track(float Start, float Duration, Ease Ease, Action<float> Set);
}
