using Quarnel.Engine;

/// <summary>A tutorial: it looks at the game state and the screens shown and names the next step to highlight, or none.</summary>
public abstract class Tutorial : Behaviour
{
    /// <summary>Higher first: the instructor shows the step of the first tutorial that has one.</summary>
    public int priority;

    public abstract TutorialStep? Next();
}
