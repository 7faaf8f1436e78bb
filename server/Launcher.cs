namespace MergeLane.Server.Launcher;

/// <summary>Runs the reference servers with the command line given to `dotnet run --project server -- ...`.</summary>
public static class Launcher
{
    public static Task<int> Main(string[] args) => MergeLane.Server.Program.Main(args);
}
