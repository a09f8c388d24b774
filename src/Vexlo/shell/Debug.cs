namespace Vexlo;

/// <summary>The game's log facade: Log and LogWarning are discarded; LogError goes to the engine's error log.</summary>
public static class Debug
{
    public static void Log(object? _) { }
    public static void LogWarning(object? _) { }
    public static void LogError(object? message) => Engine.Game.CurrentOrNull?.Log.Error(message?.ToString() ?? "");
}
