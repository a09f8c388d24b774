/*
 * Turns the argument array into a record of switches, or into one error message, and builds the
 * usage text. Parse walks the arguments from left to right and replaces the record with a changed
 * copy for each switch, so a repeated switch keeps its last value and the first bad one ends the
 * parse. A switch that was not given leaves null, 0 or false, which callers read as not given.
 * ParsePlay does the splitting and range check for --play, and its stage and challenge are stored
 * together.
 */
using System.Globalization;

namespace Vexlo.Desktop;

/// <summary>The program's switches.</summary>
public sealed record CommandLine
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Zero when --window was not given; otherwise width and height are set together, each from 100
    /// to 16384.
    /// </summary>
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Zero means no limit was given, since Parse turns down zero and negative numbers.
    /// </summary>
    public float QuitAfter { get; init; }
    public string? Scene { get; init; }
    public string? FrameTimes { get; init; }
    public bool Help { get; init; }
    public bool AutoPlay { get; init; }
    /// <summary>The online mode given with --online, over the configured one.</summary>
    public string? Online { get; init; }
    /// <summary>
    /// Zero without --play, else 1 to 99999; an infinite run stores 1.
    /// </summary>
    public int PlayStage { get; init; }
    /// <summary>The challenge of a quest play given with --play (<c>infinite</c> for an infinite run), none for a
    /// normal play.</summary>
    public GamePlayManager.QuestType? PlayQuest { get; init; }

    /// <summary>The usage text of a program named <paramref name="program"/> whose --scene takes <paramref name="scenes"/>.</summary>
    public static string Usage(string program, IReadOnlyList<string> scenes) => $"""
        usage: {program} [options]
          --data-dir DIR        keep settings and logs in DIR (default: on Linux $XDG_DATA_HOME/vexlo or
                                ~/.local/share/vexlo, on Windows %LOCALAPPDATA%\Vexlo, on macOS
                                ~/Library/Application Support/Vexlo)
          --window WxH          window size in pixels, e.g. 540x960
          --screenshot FILE     save a PNG of the window when the program quits
          --quit-after SECONDS  quit cleanly after that many seconds of game time
          --scene NAME          start in another scene: {SceneList(scenes)}
          --frame-times FILE    write the time of every frame in milliseconds to FILE
          --autoplay            let the automatic player solve the boards, tapping like a player
          --play stage:N        development: make stage N the current stage and start on its board
          --play quest:KIND:N   development: start on a challenge (KIND hidden, time or move) over the row of stage N
          --play infinite       development: start an infinite-mode run from round 1
          --online MODE         where the game server is: embedded (in this program, the default), remote
                                (Strings:URI_BASE and Strings:MTS of the configuration) or off (guest play)
          --help                show this text
        """;

    /// <summary>The names, comma-separated, wrapped under the description column.</summary>
    static string SceneList(IReadOnlyList<string> scenes)
    {
        // Indent is the column where the descriptions of the usage text start, so the two must
        // change together.
        const int Indent = 24, Width = 110;
        var text = new System.Text.StringBuilder();
        // The names follow this phrase on the --scene line, so counting starts at 24 + 24 = 48;
        // the phrase must match the usage text.
        int column = Indent + "start in another scene: ".Length;
        for (int i = 0; i < scenes.Count; i++)
        {
            string item = scenes[i] + (i < scenes.Count - 1 ? "," : "");
            // The 1 is the space before the name: at column 100 a 9-character item ends at 110 and
            // stays, a 10-character one wraps. The first item never wraps, however long.
            if (i > 0 && column + 1 + item.Length > Width)
            {
                // The raw string strips indentation only from its own lines, so a wrapped line
                // must bring all its spaces itself.
                text.Append('\n').Append(' ', Indent);
                column = Indent;
            }
            else if (i > 0)
            {
                text.Append(' ');
                column++;
            }
            text.Append(item);
            column += item.Length;
        }
        return text.ToString();
    }

    /// <summary>Parses the switches; an error message instead when they are wrong.</summary>
    public static (CommandLine? line, string? error) Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument by moving the loop's own index, so the loop does not read it
            // again as a switch. It is taken whatever it looks like, even with leading dashes; at
            // the end of the array the result is null, which each calling case rejects.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--play":
                    var pv = Value();
                    if (ParsePlay(pv) is not { } play)
                        return (null, $"--play needs stage:N, quest:hidden:N, quest:time:N, quest:move:N with N from 1 to 99999, or infinite (got '{pv}')");
                    c = c with { PlayStage = play.stage, PlayQuest = play.quest };
                    break;
                case "--online":
                    var o = Value();
                    if (o is not ("embedded" or "remote" or "off")) return (null, $"--online needs embedded, remote or off (got '{o}')");
                    c = c with { Online = o };
                    break;
                case "--autoplay":
                    c = c with { AutoPlay = true };
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a wrong switch later in the line still gives
                    // an error instead of the help.
                    c = c with { Help = true };
                    break;
                case "--data-dir":
                    var d = Value();
                    if (string.IsNullOrWhiteSpace(d)) return (null, "--data-dir needs a folder");
                    c = c with { DataDir = d };
                    break;
                case "--window":
                    var w = Value();
                    var parts = w?.ToLowerInvariant().Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var wh) || ww < 100 || wh < 100 || ww > 16384 || wh > 16384)
                        return (null, $"--window needs WIDTHxHEIGHT, e.g. 540x960 (got '{w}')");
                    c = c with { WindowWidth = ww, WindowHeight = wh };
                    break;
                case "--screenshot":
                    var s = Value();
                    if (string.IsNullOrWhiteSpace(s)) return (null, "--screenshot needs a file name");
                    c = c with { Screenshot = s };
                    break;
                case "--quit-after":
                    var q = Value();
                    // The invariant culture reads 2.5 alike on every system, and the infinity test
                    // catches numbers too large for a float, such as 1e50.
                    if (!float.TryParse(q, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || secs <= 0 || float.IsInfinity(secs))
                        return (null, $"--quit-after needs a positive number of seconds (got '{q}')");
                    c = c with { QuitAfter = secs };
                    break;
                case "--scene":
                    var n = Value();
                    if (string.IsNullOrWhiteSpace(n)) return (null, "--scene needs a scene name");
                    c = c with { Scene = n };
                    break;
                case "--frame-times":
                    var f = Value();
                    if (string.IsNullOrWhiteSpace(f)) return (null, "--frame-times needs a file name");
                    c = c with { FrameTimes = f };
                    break;
                default:
                    return (null, $"unknown switch '{a}'");
            }
        }
        return (c, null);
    }

    /// <summary>The last stage (the game's END_STAGE; the switches are read before the configuration that
    /// the game's constants need).</summary>
    const int LastStage = 99999;

    /// <summary>"stage:N", "quest:KIND:N" or "infinite": the stage and, for a quest, its challenge (an infinite
    /// run starts from round 1 and draws its own stages); null when malformed.</summary>
    static (int stage, GamePlayManager.QuestType? quest)? ParsePlay(string? value)
    {
        // Answers before the split, since this form has no stage number; 1 keeps the result inside
        // the range the other forms keep.
        if (value == "infinite") return (1, GamePlayManager.QuestType.infinite);
        var parts = value?.Split(':');
        GamePlayManager.QuestType? quest = null;
        switch (parts)
        {
            // List patterns also check the number of parts: stage:5 matches, while stage:5:1 and a
            // null value fall to the default.
            case ["stage", _]:
                break;
            case ["quest", var kind, _]:
                quest = kind switch
                {
                    "hidden" => GamePlayManager.QuestType.hidden,
                    "time" => GamePlayManager.QuestType.time,
                    "move" => GamePlayManager.QuestType.move,
                    _ => null,
                };
                if (quest == null) return null;
                break;
            default:
                return null;
        }
        // The number is the last part in both forms. NumberStyles.None admits digits only, so +5,
        // -5 and padded numbers fail, as does a number too large for an int.
        if (!int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > LastStage)
            return null;
        return (n, quest);
    }
}
