namespace MergeLane.Engine;

/// <summary>
/// Marks a static that <see cref="App.Reset"/> leaves as it is on purpose: wiring the host sets once for its
/// process (the window's screen size, the audio backend, the clock and settings services ...), a listener for the
/// whole run, a counter of work still running on other threads, or a cache computed from the code alone.
/// Every other mutable static of the engine and the game is put back by the reset; a test holds both to it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class OutlivesResetAttribute : Attribute
{
    public OutlivesResetAttribute(string reason) { Reason = reason; }

    /// <summary>Why the value must survive a reset.</summary>
    public string Reason { get; }
}
