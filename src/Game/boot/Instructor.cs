using Quarnel.Engine;

/// <summary>
/// The on-screen tutorial guide. This holds its static entry points; a scene with tutorials carries one
/// instructor component, which registers itself as <see cref="instance"/>.
/// </summary>
public sealed class Instructor : Behaviour
{
    private static Instructor? instance;

    /// <summary>Asked by screens whenever what they show changes; set by the tutorial scenes.</summary>
    public Action? evaluate;

    /// <summary>The step currently highlighted, if any.</summary>
    public object? lastStep;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Re-evaluates the tutorials of the scene, when the scene has an instructor.</summary>
    public static void Trigger()
    {
        if (instance is not null && instance != null)
        {
            instance.evaluate?.Invoke();
        }
    }

    /// <summary>True when an instructor exists and <paramref name="step"/> is the step it shows.</summary>
    public static bool IsActive(object? step) => instance is not null && instance != null && step is not null && ReferenceEquals(instance.lastStep, step);

    /// <summary>The player has completed as many levels as the tutorial lasts.</summary>
    public static bool IsTutorialCompleted() => GameManager.Initialized && GameManager.CompletedLevelCount >= ServerManager.RemoteConfiguration.tutorialLength;
}
