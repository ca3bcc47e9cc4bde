namespace Quarnel.Engine.UI;

/// <summary>
/// A small state machine of timed tweens, driven by triggers, booleans, numbers and the end of a play. It runs on
/// real (unscaled) time by default so menus animate while the game is paused. Enabling the object starts
/// <see cref="DefaultState"/> from its beginning. Disabling stops the play without firing its end or exit events.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private AnimatorState? _current;
    private float _time;
    private bool _ended;

    public bool UseUnscaledTime { get; set; } = true;

    public float Speed { get; set; } = 1f;

    /// <summary>The state a play starts in whenever the animator is enabled.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState? CurrentState => _current;

    /// <summary>Seconds into the current state's play.</summary>
    public float StateTime => _time;

    /// <summary>0 at the start of the current play, 1 at its end.</summary>
    public float NormalizedTime => _current is null || _current.Length <= 0f ? 1f : _time / _current.Length;

    /// <summary>Raised with the state's name each time a state starts.</summary>
    public UiEvent<string> StateEntered { get; } = new();

    public AnimatorState AddState(string name)
    {
        var state = new AnimatorState(name);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Adds a transition; a null <paramref name="from"/> means from any state.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        var f = from is null ? null : _states.GetValueOrDefault(from) ?? throw new ArgumentException($"No animator state \"{from}\".", nameof(from));
        var t = _states.GetValueOrDefault(to) ?? throw new ArgumentException($"No animator state \"{to}\".", nameof(to));
        var transition = new AnimatorTransition(f, t);
        _transitions.Add(transition);
        return transition;
    }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Starts a state from <paramref name="normalizedTime"/> (0 = its beginning) now.</summary>
    public void Play(string name, float normalizedTime = 0f)
    {
        var state = _states.GetValueOrDefault(name) ?? throw new ArgumentException($"No animator state \"{name}\".", nameof(name));
        Enter(state, normalizedTime * state.Length);
    }

    /// <summary>Starts a state from its beginning (kept for callers that think in cross-fades; there is no blending).</summary>
    public void CrossFade(string name) => Play(name);

    /// <summary>Advances the play by <paramref name="seconds"/> now (tools and tests; the engine does this each frame).</summary>
    public void Step(float seconds)
    {
        if (_current is null)
        {
            if (DefaultState is not null && _states.TryGetValue(DefaultState, out var start))
            {
                Enter(start, 0f);
            }
            return;
        }
        CheckTransitions();
        Advance(seconds * Speed);
        CheckTransitions();
    }

    protected override void OnEnable()
    {
        _current = null;
        if (DefaultState is not null && _states.TryGetValue(DefaultState, out var start))
        {
            Enter(start, 0f);
        }
    }

    protected override void Update()
    {
        Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Advance(float dt)
    {
        var state = _current!;
        if (dt <= 0f)
        {
            return;
        }
        var length = state.Length;
        var from = _time;
        var to = _time + dt * state.Speed;
        if (state.Loop && length > 0f)
        {
            while (to >= length)
            {
                state.FireEvents(from, length);
                state.Apply(length);
                state.OnEnd.Invoke();
                if (_current != state)
                {
                    return;
                }
                to -= length;
                from = -1f;
            }
            _time = to;
            state.FireEvents(from, to);
            state.Apply(to);
            return;
        }
        to = MathF.Min(to, length);
        _time = to;
        state.Apply(to);
        state.FireEvents(from, to);
        if (!_ended && to >= length && _current == state)
        {
            _ended = true;
            state.OnEnd.Invoke();
        }
    }

    private void CheckTransitions()
    {
        foreach (var t in _transitions)
        {
            if (_current is null || (t.From is not null && t.From != _current) || (t.From is null && t.To == _current))
            {
                continue;
            }
            if (t.NeedsEnd && !_ended)
            {
                continue;
            }
            if (t.Trigger is not null && !_triggers.Contains(t.Trigger))
            {
                continue;
            }
            if (t.Bools.Any(b => GetBool(b.Name) != b.Value))
            {
                continue;
            }
            if (t.Trigger is not null)
            {
                _triggers.Remove(t.Trigger);
            }
            Enter(t.To, 0f);
            return;
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        var previous = _current;
        _current = state;
        _time = Math.Clamp(time, 0f, state.Length);
        _ended = false;
        previous?.OnExit.Invoke();
        if (_current != state)
        {
            return;
        }
        StateEntered.Invoke(state.Name);
        state.Apply(_time);
        // A play started part-way through skips the events before its start.
        state.FireEvents(_time > 0f ? _time : -1f, _time);
        if (state.Length <= 0f && _current == state && !_ended)
        {
            _ended = true;
            state.OnEnd.Invoke();
        }
    }
}
