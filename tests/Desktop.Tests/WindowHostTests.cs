using MergeLane.Engine.Raylib;

namespace MergeLane.Desktop.Tests;

public class WindowHostTests
{
    /// <summary>The window sees single button presses through GLFW's callback, found in the symbol table of the
    /// shipped raylib library; a raylib build without it would silently lose quick clicks again.</summary>
    [Fact]
    public void TheShippedRaylibNamesTheGlfwButtonCallback()
    {
        if (!OperatingSystem.IsLinux()) return; // the host falls back to the polled state elsewhere
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var symbols = GlfwButtons.ElfSymbols(lib, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
        Assert.Equal(3, symbols.Count);
        Assert.All(symbols.Values, v => Assert.NotEqual(0UL, v));
    }
}
