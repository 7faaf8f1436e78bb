using MergeLane.Engine.UI;

namespace MergeLane.Engine;

/// <summary>
/// The pointer and wheel input of a window host on its way to <see cref="Input"/>. The host reports every press and
/// release of the main button with the pointer's window position as the system delivers them
/// (<see cref="Button"/>, possibly several between two frames) and, once per frame, the pointer's position, the
/// polled button state and the wheel (<see cref="Frame"/>). The frame then gets every press and release in order: a
/// click whose press and release arrive within one frame is still a click, a press is placed where it happened (not
/// where the pointer is when the frame starts), and a release away from its press is preceded by a move there, so
/// that a flick within one frame still drags.
/// </summary>
public sealed class WindowInput
{
    /// <summary>Design units scrolled per wheel notch.</summary>
    public const float WheelStep = 60f;

    private readonly List<(Vector2 pos, bool down)> _buttons = new();
    private Vector2 _lastPos = new(float.NaN, float.NaN);
    private bool _lastHeld;

    /// <summary>True once <see cref="Button"/> has been called: the host reports single presses and releases, and
    /// the polled button state of <see cref="Frame"/> is only used to mend a missed release.</summary>
    public bool SeesButtonEvents { get; private set; }

    /// <summary>A press (<paramref name="down"/>) or release of the main button at a window position.</summary>
    public void Button(Vector2 windowPosition, bool down)
    {
        SeesButtonEvents = true;
        _buttons.Add((windowPosition, down));
    }

    /// <summary>
    /// Passes this frame's input on: the reported presses and releases in order, then the pointer's position
    /// (only when it changed, so that a playing input script keeps its own pointer) and the wheel.
    /// </summary>
    /// <param name="windowPosition">the pointer now, in window pixels</param>
    /// <param name="polledHeld">the button state the platform reports now</param>
    /// <param name="wheelNotches">wheel turn since the last frame, positive away from the user (up)</param>
    public void Frame(Vector2 windowPosition, bool polledHeld, float wheelNotches)
    {
        foreach (var (pos, down) in _buttons)
        {
            if (down == _lastHeld) continue; // a repeated state adds nothing
            if (!down && pos != _lastPos) Pass(pos, true);
            Pass(pos, down);
        }
        _buttons.Clear();
        // without single events the polled state is all there is; with them it only mends a release never reported
        // (the button let go outside the window)
        var held = SeesButtonEvents ? _lastHeld && polledHeld : polledHeld;
        if (windowPosition != _lastPos || held != _lastHeld) Pass(windowPosition, held);
        // wheel up shows what lies above: the content moves down
        if (wheelNotches != 0) Input.SetScroll(new Vector2(0, -wheelNotches * WheelStep));
    }

    private void Pass(Vector2 windowPosition, bool held)
    {
        Input.SetPointer(Screen.ScreenToDesign(windowPosition), held, windowPosition);
        _lastPos = windowPosition;
        _lastHeld = held;
    }
}
