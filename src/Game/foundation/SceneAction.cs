namespace Quarnel.Core;

/// <summary>A callback list wired by a scene's author (buttons, listeners); invoking it calls each in order.</summary>
public class SceneAction
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
