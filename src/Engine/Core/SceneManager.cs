namespace Bowling.Engine.Core;

/// <summary>Scene loading by number, in the shape game components expect.</summary>
public static class SceneManager
{
    /// <summary>Unloads the current scene at the end of this frame and builds scene <paramref name="buildIndex"/>.</summary>
    public static void LoadScene(int buildIndex) => EngineContext.Current.Scenes.LoadScene(buildIndex);

    /// <summary>The loaded scene; throws before the first load.</summary>
    public static Scene GetActiveScene() =>
        EngineContext.Current.Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
}
