/*
 * Stamps each message with the supplied clock and appends it to a log file, with errors also kept
 * in memory and copied to a second writer. Info, Warning and Error all go through Write, which
 * shares one lock with Errors and Dispose, so lines from several threads do not mix.
 */
namespace Vexlo.Engine;

/// <summary>The engine's log. Errors go to standard error and to the log file; info and warnings to the file only.
/// Lines are stamped with the game's clock.</summary>
public sealed class EngineLog : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;
    readonly TextWriter? _stderr;
    readonly IClock _clock;
    readonly List<string> _errors = new();

    public EngineLog(string? logDirectory, TextWriter? stderr, IClock clock)
    {
        _stderr = stderr;
        _clock = clock;
        if (logDirectory != null)
        {
            // Failing to open the file is reported but does not stop the game: _file stays null
            // and Write skips it.
            try
            {
                Directory.CreateDirectory(logDirectory);
                // The date is taken once, so a run that passes midnight stays in the file it
                // opened.
                var path = System.IO.Path.Combine(logDirectory, $"vexlo-{clock.UtcNow:yyyyMMdd}.log");
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (IOException ex)
            {
                stderr?.WriteLine($"log file unavailable: {ex.Message}");
            }
            catch (UnauthorizedAccessException ex)
            {
                stderr?.WriteLine($"log file unavailable: {ex.Message}");
            }
        }
    }

    /// <summary>Errors logged so far (tests look at these).</summary>
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }

    public void Info(string message) => Write("INFO", message, toStderr: false);
    public void Warning(string message) => Write("WARN", message, toStderr: false);

    public void Error(string message)
    {
        lock (_gate) _errors.Add(message);
        Write("ERROR", message, toStderr: true);
    }

    void Write(string level, string message, bool toStderr)
    {
        var line = $"{_clock.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z {level} {message}";
        lock (_gate)
        {
            _file?.WriteLine(line);
            if (toStderr) _stderr?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            // Null makes later writes skip the file instead of reaching a disposed writer; errors
            // are still collected.
            _file = null;
        }
    }
}
