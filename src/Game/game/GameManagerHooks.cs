/// <summary>
/// Services the game state manager calls that live in other subsystems. Each has a do-nothing default, so
/// the manager works on its own; the owning subsystem installs its implementation at start-up.
/// </summary>
public static class GameManagerHooks
{
    /// <summary>The active social platform, or null when there is none (the desktop).</summary>
    public static ISocialPlatform? SocialPlatform;

    /// <summary>Turns a stored outfit choice (or null) into a valid outfit identifier.</summary>
    public static Func<string?, string> ResolveOutfit = static outfit => outfit ?? "";

    /// <summary>Turns a stored headgear choice (or null) into a valid headgear identifier.</summary>
    public static Func<string?, string> ResolveHeadgear = static headgear => headgear ?? "";
}
