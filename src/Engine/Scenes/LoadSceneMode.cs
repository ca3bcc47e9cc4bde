namespace Quarnel.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every scene except the persistent one, then loads.</summary>
    Single,

    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive,
}
