namespace Runtime;

/// <summary>The boot's progress shared with the menu: the menu shows no pop-up before the intro is <see cref="Done"/>.</summary>
public sealed class IntroState
{
    public enum State
    {
        Loading = 0,
        Done = 1,
    }

    /// <summary>The session's state asset.</summary>
    public static IntroState Shared { get; } = new() { state = State.Done };

    public State state;

    public bool Done => state == State.Done;
}
