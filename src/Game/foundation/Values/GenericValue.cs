namespace Quarnel.Core.Values;

/// <summary>
/// A typed value in a shared asset that announces every change: constant, reset at each enabling, or kept
/// in a preference. Components share one instance and talk through it without holding each other.
/// </summary>
public class GenericValue<T> : Quarnel.Engine.IEnableableAsset
{
    private bool _enabled;
    private T _value = default!;

    /// <summary>How the value is initialized and kept.</summary>
    public enum Type
    {
        Runtime = 0,
        Constant = 1,
        Preference = 2,
    }

    public Type type;
    public T constant = default!;
    public string key = "";
    public T defaultValue = default!;
    /// <summary>A runtime asset that turns into a constant one when enabled.</summary>
    public bool serialized;

    /// <summary>Subscribers to changes, called with the new value.</summary>
    public event Action<T>? OnChange;

    public T Value
    {
        get
        {
            EnsureEnabled();
            return _value;
        }
        set
        {
            EnsureEnabled();
            if (EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }
            _value = value;
            if (type == Type.Preference)
            {
                SetPlayerPrefsValue(key, value);
            }
            OnChange?.Invoke(value);
        }
    }

    public static implicit operator T(GenericValue<T> asset) => asset.Value;

    /// <summary>Initializes the value as its type says; the engine calls it when it loads the asset and at every scene load, and the first read does when nothing did.</summary>
    public void OnEnable()
    {
        _enabled = true;
        switch (type)
        {
            case Type.Preference:
                _value = GetPlayerPrefsValue(key, defaultValue);
                break;
            case Type.Constant:
                _value = constant;
                break;
            case Type.Runtime when serialized:
                type = Type.Constant;
                _value = constant;
                break;
            case Type.Runtime:
                _value = defaultValue;
                break;
        }
    }

    public virtual T GetPlayerPrefsValue(string key, T defaultValue) =>
        throw new NotImplementedException($"A {typeof(T).Name} value cannot be kept in a preference.");

    public virtual void SetPlayerPrefsValue(string key, T value) =>
        throw new NotImplementedException($"A {typeof(T).Name} value cannot be kept in a preference.");

    private void EnsureEnabled()
    {
        if (!_enabled)
        {
            OnEnable();
        }
    }
}
