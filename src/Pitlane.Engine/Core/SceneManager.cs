namespace Pitlane.Engine;

/// <summary>Scene loading by build index for game code (0 = main menu, 1 = garage).</summary>
public static class SceneManager
{
    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Current.LoadScene(buildIndex);

    public static int ActiveSceneIndex => Runtime.Current.ActiveSceneIndex;
    public static string ActiveSceneName => Runtime.Current.ActiveSceneName;
}
