/*
 * Runs Vexlo.Server.dll from the test's own output folder under the dotnet host and hands its
 * standard output to the caller's callback line by line.
 */
using System.Diagnostics;

namespace Vexlo.Server.Tests.Support;

/// <summary>The server program as a child process, its output read line by line.</summary>
static class ServerProcess
{
    public static Process Start(IEnumerable<string> args, Action<string> onOutput, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vexlo.Server.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            // A null value removes a variable the child would otherwise inherit from the test
            // process; variables not named here are inherited unchanged.
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line) onOutput(line);
        };
        // Standard error is read and dropped, because a redirected pipe that nobody empties fills
        // up and blocks the child's next write.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
