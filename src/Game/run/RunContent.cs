using Quarnel.Engine;

/// <summary>Registers what a run needs: the level scenes, the in-run screens scene and the vehicles. Safe to call again.</summary>
public static class RunContent
{
    private static bool registered;

    public static void Register()
    {
        VehicleCatalog.Register();
        Styles.StyleContent.Register();
        FriendsScreen.Register();
        if (registered)
        {
            return;
        }
        registered = true;
        LevelSceneBuilder.RegisterLevelScenes();
        RunScenarios.Register();
        ReplayViewer.Register();
        SceneManager.Register(new SceneDefinition(UIScript.SceneName, _ => new GameObject("GameUI").AddComponent<UIScript>()));
    }
}
