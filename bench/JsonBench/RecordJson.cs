using MergeLane.Game;

namespace MergeLane.JsonBench;

/// <summary>The record JSON path under measurement (swap this file to measure another).</summary>
internal static class RecordJson
{
    public static string Write<T>(T value) => GameJson.Write(value);
    public static T Read<T>(string text) => GameJson.Read<T>(text);
}
