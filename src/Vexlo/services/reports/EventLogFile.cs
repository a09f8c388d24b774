using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The event log: JSON lines in "events.jsonl" of the log folder. When the file passes <see cref="MaxBytes"/> it
/// becomes "events.1.jsonl" (the older ones move up one) and a fresh file starts; at most <see cref="Keep"/> old
/// files stay. A file that cannot be written costs the events, never the game.
/// </summary>
public sealed class EventLogFile : IDisposable
{
    public const long MaxBytes = 1 << 20;
    public const int Keep = 4;
    public const string FileName = "events.jsonl";

    readonly string _folder;
    readonly EngineLog _log;
    StreamWriter? _writer;
    bool _broken;

    public EventLogFile(string folder, EngineLog log)
    {
        _folder = folder;
        _log = log;
    }

    public string Current => Path.Combine(_folder, FileName);

    static string Old(string folder, int n) => Path.Combine(folder, $"events.{n}.jsonl");

    public void Append(string line)
    {
        if (_broken) return;
        try
        {
            var w = _writer ??= Open();
            if (w.BaseStream.Length + line.Length + 1 > MaxBytes && w.BaseStream.Length > 0)
            {
                Rotate();
                w = _writer = Open();
            }
            w.Write(line);
            w.Write('\n');
            w.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            _log.Error($"event log {Current} cannot be written ({e.Message}); events are no longer logged in this run");
        }
    }

    StreamWriter Open()
    {
        Directory.CreateDirectory(_folder);
        var stream = new FileStream(Current, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false));
    }

    void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Delete(Old(_folder, Keep));
        for (int n = Keep - 1; n >= 1; n--)
            if (File.Exists(Old(_folder, n))) File.Move(Old(_folder, n), Old(_folder, n + 1), overwrite: true);
        File.Move(Current, Old(_folder, 1), overwrite: true);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
