namespace MergeLane.Engine;

/// <summary>
/// What the frame loop needs from a platform: a window host (draws, reads the mouse and keyboard) or the headless
/// host (no window, fixed frame time). <see cref="HostLoop.Run"/> drives it one frame at a time on the main thread.
/// </summary>
public interface IPlatformHost : IDisposable
{
    /// <summary>Short name for the log ("window", "headless").</summary>
    string Name { get; }

    /// <summary>True when nothing is drawn (screenshots are skipped, the frame time is fixed).</summary>
    bool IsHeadless { get; }

    /// <summary>Opens the window (or nothing), sets <see cref="UI.Screen"/> size, audio backend and font metrics.
    /// Called once before the first frame, after the services have been set up.</summary>
    void Start(HostOptions options);

    /// <summary>Polls the platform's input into <see cref="UI.Input"/> (SetPointer / TypeText / PressKey).</summary>
    void BeginFrame();

    /// <summary>Draws the scene and presents the frame.</summary>
    void EndFrame();

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Saves the last presented frame as a PNG; false when the host cannot (headless) or it failed.</summary>
    bool TakeScreenshot(string path);
}
