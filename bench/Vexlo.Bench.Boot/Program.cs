using System.Diagnostics;
using System.Globalization;

// Boot time: from process start to the first interactive board, less the logo clip's own length.
// Starts the real program N times on an empty data folder (under xvfb-run when there is no display)
// and reads the two marks the program writes to its log.
//   Vexlo.Bench.Boot [N] [ONLINE-MODE]          the mode (embedded, the default, or off) shows what the embedded server adds
//   Vexlo.Bench.Boot N --compare PUBLISHED_DIR   the player's wait instead, from the command to the first board:
//                                                `dotnet run` against the installed program
if (args.Length == 3 && args[1] == "--compare")
    return StartCompare.Run(int.Parse(args[0], CultureInfo.InvariantCulture), Path.GetFullPath(args[2]));
int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
string mode = args.Length > 1 ? args[1] : "embedded";
const double LogoClip = 2.0; // seconds the logo plays before the board may show
var program = Path.Combine(AppContext.BaseDirectory, "Vexlo.Desktop.dll");
var results = new List<double>();
for (int i = 0; i < runs; i++)
{
    var dir = Directory.CreateTempSubdirectory("vexlo-boot-").FullName;
    bool display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
    var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
    if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("dotnet"); }
    foreach (var a in new[] { program, "--data-dir", dir, "--window", "540x960", "--quit-after", "3.5", "--online", mode }) psi.ArgumentList.Add(a);
    using (var p = Process.Start(psi)!)
    {
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not quit in 2 minutes");
        }
    }
    var lines = Directory.GetFiles(Path.Combine(dir, "logs")).SelectMany(File.ReadAllLines).ToArray();
    DateTime Mark(string what) => DateTime.ParseExact(lines.First(l => l.Contains(what))[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    var started = DateTime.ParseExact(lines.First(l => l.Contains("process started"))[^24..^1], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    var ready = Mark("board ready");
    double seconds = (ready - started).TotalSeconds - LogoClip;
    results.Add(seconds);
    Console.WriteLine($"run {i + 1}: {seconds * 1000:F0} ms (board ready {(ready - started).TotalMilliseconds:F0} ms after process start)");
    Directory.Delete(dir, true);
}
results.Sort();
Console.WriteLine($"online mode {mode}: boot time less the logo clip: median {results[results.Count / 2] * 1000:F0} ms, min {results[0] * 1000:F0} ms, max {results[^1] * 1000:F0} ms over {runs} runs");
return 0;
