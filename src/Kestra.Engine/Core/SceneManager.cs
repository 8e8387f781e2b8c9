namespace Kestra.Engine;

/// <summary>Scene loading for the current world, the way game code calls it.</summary>
public static class SceneManager
{
    static World W => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static Scene? ActiveScene => W.ActiveScene;
    public static int ActiveSceneIndex => W.ActiveScene?.Index ?? -1;

    /// <summary>Loads a scene at the end of the current frame (at once when called outside a frame).</summary>
    public static void LoadScene(int index) => W.LoadScene(index);
    public static void LoadScene(string name) => W.LoadScene(name);
    public static SceneLoadOperation? LoadSceneAsync(int index) => W.LoadSceneAsync(index);
    public static SceneLoadOperation? LoadSceneAsync(string name) => W.LoadSceneAsync(name);
}
