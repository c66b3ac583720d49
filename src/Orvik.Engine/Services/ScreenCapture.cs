namespace Orvik.Engine;

/// <summary>Pictures of the screen taken by the game: the window saves the frame being made once it is drawn.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves the frame being made as a PNG file under the data folder (<see cref="Application.PersistentDataPath"/>),
    /// after it is drawn. A name that leaves the data folder is refused; without a window nothing is saved.
    /// </summary>
    public static void CaptureScreenshot(string fileName)
    {
        var engine = GameEngine.RequireCurrent();
        var path = FolderPaths.Inside(engine.PersistentDataPath, fileName)
            ?? throw new ArgumentException($"Failed to take a screenshot: '{fileName}' is not a file name inside the data folder.", nameof(fileName));
        engine.Screen.RequestCapture(path);
    }
}
