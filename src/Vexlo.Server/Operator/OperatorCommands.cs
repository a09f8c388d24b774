/*
 * Runs one operator command against an existing store and returns an exit code: 0 when a command
 * handled here succeeds, 2 when it is refused, and for stats whatever StatsCommand returns.
 * RunAsync splits the words into positionals, options and configuration switches, opens and checks
 * the store, settles the game code and then hands over to one method per command. Helpers report a
 * mistake by throwing UsageError, which RunAsync turns into an error line, the usage text and a
 * log line. A ban or unban writes the store first and then passes the new state to
 * OperatorRankings.
 */
using System.Globalization;
using Vexlo.Server.Endpoints;
using Vexlo.Server.Hosting;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator;

/// <summary>
/// Operator commands run against the server's store: `gift`, `ban`, `unban`, `rounds`, `purge`, `stats`.
/// A running server sees their effect within its sync interval. Each command leaves one structured log line
/// (on standard error, so that its printed answer stays clean for scripts) per change it made, or one saying why
/// it was refused; accounts appear by their store id, never by the player id, which is their credential.
/// </summary>
public static class OperatorCommands
{
    /// <summary>
    /// Must hold the same words as the keys of CommandOptions and the cases in RunAsync. A word
    /// missing here is logged as unknown, and one missing from CommandOptions skips the check of
    /// its options.
    /// </summary>
    static readonly string[] Names = ["gift", "ban", "unban", "rounds", "purge", "stats"];

    public const string Usage = """
        Operator commands (run beside a server, against the same configuration and store):
          gift --gold N (--user USER_ID [--platform google|samsung] | --all) [--expires-days D] [--game GAME_CODE]
          ban USER_ID [--platform google|samsung] [--game GAME_CODE]
          unban USER_ID [--platform google|samsung] [--game GAME_CODE]
          rounds [--game GAME_CODE]
          purge
          stats [--from YYYY-MM-DD] [--to YYYY-MM-DD] [--game GAME_CODE]   (UTC dates; the last 30 days by default)
        Configuration switches such as --ConnectionStrings:Postgres=... may follow.
        """;

    /// <summary>What the program takes: no word (a server), or an operator command.</summary>
    public const string ServerUsage = """
        Usage: vexlo-server [--Section:Key=value ...]        starts the game server
               vexlo-server COMMAND [options] [--Section:Key=value ...]
        """ + "\n" + Usage;

    /// <summary>
    /// The match is exact and case-sensitive, so "Gift" is not a command.
    /// </summary>
    public static bool IsCommand(string word) => Names.Contains(word);

    /// <summary>The options each command takes; any other is a mistake, never ignored.</summary>
    static readonly Dictionary<string, string[]> CommandOptions = new(StringComparer.Ordinal)
    {
        ["gift"] = ["gold", "user", "platform", "all", "expires-days", "game"],
        ["ban"] = ["platform", "game"],
        ["unban"] = ["platform", "game"],
        ["rounds"] = ["game"],
        ["purge"] = [],
        ["stats"] = ["from", "to", "game"],
    };

    /// <summary>The first argument of a server start that is neither a configuration switch nor a switch's value
    /// (a mistyped command), or null.</summary>
    public static string? StrayWord(string[] args)
    {
        // With "--Some:Key value gift", the first word is a switch without '=', so the loop steps
        // over "value" and returns "gift". With "--Some:Key=value gift" nothing is stepped over,
        // and "gift" is returned as well.
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            bool isSwitch = a.StartsWith("--", StringComparison.Ordinal) || a.StartsWith('/');
            if (!isSwitch)
            {
                // A bare Key=value word counts as configuration, not as a stray word.
                if (!a.Contains('=', StringComparison.Ordinal)) return a;
                continue;
            }
            // "--Key value": the next word is the value
            if (!a.Contains('=', StringComparison.Ordinal) && i + 1 < args.Length) i++;
        }
        return null;
    }

    /// <summary>
    /// Carries a mistake in the arguments up to RunAsync. Its message is shown to the operator and
    /// may quote what was typed, so it must not be passed to the log.
    /// </summary>
    sealed class UsageError(string message) : Exception(message);

    /// <param name="logging">where the log lines go; by default the console logger the configuration describes</param>
    public static async Task<int> RunAsync(string[] args, TextWriter? output = null, TimeProvider? time = null,
        IDictionary<string, string?>? overrides = null, ILoggerFactory? logging = null)
    {
#pragma warning disable RS0030 // an operator command run from the shell reports on the console
        // A writer given by the caller takes both the answers and the errors; without one they go
        // to standard output and standard error.
        var outw = output ?? Console.Out;
#pragma warning restore RS0030
        var command = args.Length > 0 ? args[0] : "";
        IConfiguration? configuration = null;
        ILoggerFactory? ownLogging = null;
        // The logger is made on first use because its settings come from the configuration, which
        // exists only once the arguments are parsed. If parsing itself fails, a configuration
        // without the command's switches is built for it. Only a factory made here is disposed at
        // the end; one passed in stays the caller's.
        ILogger Log()
        {
            if (logging is null && ownLogging is null)
                ownLogging = ConsoleLogging(configuration ?? Configure([], overrides));
            return (logging ?? ownLogging!).CreateLogger(LogCategory);
        }
        try
        {
            var (positional, flags, configArgs) = Parse(args.Skip(1).ToArray());
            // Parse accepts the options of all commands together, so this is where "ban 42 --gold
            // 5" is refused. An unknown command has no entry, passes this check and is refused
            // after the switch.
            if (CommandOptions.TryGetValue(command, out var takes) && flags.Keys.FirstOrDefault(f => !takes.Contains(f)) is { } stray)
                throw new UsageError($"{command} takes no option '--{stray}'");
            configuration = Configure(configArgs, overrides);
            var options = configuration.GetSection(VexloOptions.Section).Get<VexloOptions>() ?? new VexloOptions();
            var clock = time ?? TimeProvider.System;
            // A command works on the store a server made; it never creates one where a path or name was mistyped.
            await using var store = StoreFactory.Create(configuration, options, mustExist: true);
            // This has to come before MigrateAsync, so that an empty store is refused and left as
            // it was.
            if (await store.SchemaVersionAsync() == 0)
                throw new UsageError($"the {store.Kind} store holds no Vexlo data (start the server on it once first)");
            await store.MigrateAsync();
            // Without --game the first configured code is used. A code given by hand must be one
            // of the configured ones, so a typing error cannot address a game the server does not
            // run.
            var game = flags.GetValueOrDefault("game") ?? options.GameCodes.FirstOrDefault()
                ?? throw new UsageError("no game code configured; give --game");
            if (!options.GameCodes.Contains(game))
                throw new UsageError($"unknown game code '{game}'");

            switch (command)
            {
                case "gift":
                    return await GiftAsync(store, game, positional, flags, clock, outw, Log());
                case "ban":
                case "unban":
                    // The configuration and options go along because a change of state must also
                    // reach rankings kept in Redis.
                    return await BanAsync(store, game, command == "ban", positional, flags, clock, outw, Log(), configuration, options);
                case "rounds":
                    Expect(positional, 0);
                    return await RoundsAsync(store, options, game, clock, outw, Log());
                case "stats":
                    Expect(positional, 0);
                    var (from, to) = StatsRange(flags, clock);
                    // The store made by the factory must implement IEventStore too, or this cast
                    // throws.
                    return await StatsCommand.RunAsync((IEventStore)store, game, from, to, outw);
                case "purge":
                    Expect(positional, 0);
                    // The due time is compared in Unix seconds, the unit of AccountRow.OutTime,
                    // while gifts and state changes are stamped in milliseconds. The call takes no
                    // game code.
                    var purged = await store.PurgeDueAccountsAsync(clock.GetUtcNow().ToUnixTimeSeconds());
                    Log().LogInformation("Operator purge: {Purged} account(s) deleted ({AccountIds})",
                        purged.Count, string.Join(",", purged));
                    outw.WriteLine($"purged {purged.Count} account(s)");
                    return 0;
            }
            // Reached by any word without a case, including the empty string that stands for no
            // arguments. The store has been opened by then, so trouble with it is reported first.
            throw new UsageError($"unknown command '{command}'");
        }
        catch (Exception e) when (e is StartupFailure or System.Data.Common.DbException or IOException or TimeoutException)
        {
#pragma warning disable RS0030 // an operator command run from the shell reports on the console
            var err = output ?? Console.Error;
#pragma warning restore RS0030
            // Driver messages can run over several lines; only the first is printed, and Trim also
            // drops a trailing carriage return.
            err.WriteLine($"error: {e.Message.Split('\n')[0].Trim()}");
            // The message may name a file or host; the line keeps only the kind of failure.
            Log().LogWarning("Operator {Command} refused: {Reason}", Known(command), "the store cannot be used (" + e.GetType().Name + ")");
            return 2;
        }
        catch (UsageError e)
        {
#pragma warning disable RS0030 // an operator command run from the shell reports on the console
            var err = output ?? Console.Error;
#pragma warning restore RS0030
            err.WriteLine($"error: {e.Message}");
            err.WriteLine(Usage);
            // The message may quote a player id; the line does not.
            Log().LogWarning("Operator {Command} refused: {Reason}", Known(command), "bad arguments");
            return 2;
        }
        finally
        {
            ownLogging?.Dispose(); // flushes the console logger before the program ends
        }
    }

    /// <summary>The category of the operator's log lines.</summary>
    public const string LogCategory = "Vexlo.Server.Operator";

    /// <summary>
    /// A mistyped first word could be a player id, so the log gets a fixed text in its place.
    /// </summary>
    static string Known(string command) => IsCommand(command) ? command : "(unknown command)";

    static IConfiguration Configure(string[] configArgs, IDictionary<string, string?>? overrides)
    {
        // The base path is the program's own directory, so the same appsettings.json is found from
        // any working directory. For a key set twice the later source wins, so what
        // ServerApp.AddConfiguration adds overrides the file.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true);
        ServerApp.AddConfiguration(config, configArgs, overrides);
        return config.Build();
    }

    /// <summary>
    /// Trace is the lowest level, so a threshold of Trace sends every level to standard error.
    /// </summary>
    static ILoggerFactory ConsoleLogging(IConfiguration configuration)
        => LoggerFactory.Create(b => b
            .AddConfiguration(configuration.GetSection("Logging"))
            .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace));

    /// <summary>
    /// Sorts the words after the command into three groups. "42 --platform google
    /// --ConnectionStrings:Postgres=x" gives the positional "42", the flag platform = "google" and
    /// one configuration switch, kept whole with its dashes.
    /// </summary>
    static (List<string> Positional, Dictionary<string, string> Flags, string[] ConfigArgs) Parse(string[] args)
    {
        string[] known = ["gold", "user", "platform", "all", "expires-days", "game", "from", "to"];
        var positional = new List<string>();
        var flags = new Dictionary<string, string>(StringComparer.Ordinal);
        var config = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(a);
                continue;
            }
            var name = a[2..];
            // A ':' or '=' in the name marks a configuration switch, so a command's own option
            // takes its value as the next word: "--gold 5", not "--gold=5". A configuration switch
            // needs the '=' form, since a separate value would land among the positionals.
            if (name.Contains(':') || name.Contains('='))
            {
                config.Add(a);
                continue;
            }
            if (!known.Contains(name))
                throw new UsageError($"unknown option '{a}'");
            if (flags.ContainsKey(name))
                throw new UsageError($"option '{a}' is given more than once");
            // The only option without a value. The stored "true" is never read; GiftAsync just
            // tests that the key is there.
            if (name == "all")
            {
                flags[name] = "true";
                continue;
            }
            // Only a double dash marks a missing value. "--gold --all" fails here, while "--gold
            // -5" passes with "-5" as the value and is refused later by PositiveInt.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new UsageError($"option '{a}' needs a value");
            // Moving the index on keeps the value from being read again as a positional.
            flags[name] = args[++i];
        }
        return (positional, flags, config.ToArray());
    }

    static void Expect(List<string> positional, int count)
    {
        // With a count of 0 a mismatch means at least one word is present, so positional[0]
        // exists. The other message fits only a command that takes one user id.
        if (positional.Count != count)
            throw new UsageError(count == 0 ? $"unexpected argument '{positional[0]}'" : "expected a user id");
    }

    /// <summary>
    /// Both ends count, so going back 29 days gives 30: a --to on the 30th of a month starts the
    /// range on the 1st. The default start follows --to when that is given, not today.
    /// </summary>
    static (DateOnly From, DateOnly To) StatsRange(Dictionary<string, string> flags, TimeProvider clock)
    {
        DateOnly Date(string name, DateOnly fallback)
        {
            if (!flags.TryGetValue(name, out var text)) return fallback;
            return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                ? d : throw new UsageError($"--{name} must be a date as YYYY-MM-DD, not '{text}'");
        }
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var to = Date("to", today);
        var from = Date("from", to.AddDays(-29));
        // Also catches a --from in the future given without --to, since the end is then today.
        if (from > to) throw new UsageError("--from is after --to");
        return (from, to);
    }

    static int PositiveInt(Dictionary<string, string> flags, string name, int max)
    {
        if (!flags.TryGetValue(name, out var text))
            throw new UsageError($"--{name} is required");
        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" are refused. A number
        // too large for an int fails to parse and gets the same message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1 || value > max)
            throw new UsageError($"--{name} must be a whole number from 1 to {max}, not '{text}'");
        return value;
    }

    static async Task<IReadOnlyList<AccountRow>> FindAsync(IGameStore store, string game, string userId, Dictionary<string, string> flags)
    {
        // A user id can exist on several platforms. With --platform the result has at most one
        // account, without it all matches in the game; the callers decide whether several are
        // acceptable.
        if (flags.TryGetValue("platform", out var platform))
        {
            if (!Protocol.Rules.IsPlatform(platform))
                throw new UsageError($"--platform must be google or samsung, not '{platform}'");
            var one = await store.FindAccountAsync(game, platform, userId);
            return one is null ? [] : [one];
        }
        return await store.FindAccountsByUserIdAsync(game, userId);
    }

    static async Task<int> GiftAsync(IGameStore store, string game, List<string> positional, Dictionary<string, string> flags,
        TimeProvider clock, TextWriter outw, ILogger log)
    {
        Expect(positional, 0);
        int gold = PositiveInt(flags, "gold", 10_000_000);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The L suffix makes the product a long, which it needs: 3650 days are 315,360,000,000 ms,
        // far beyond an int. Seven days add 604,800,000 ms to now. Without the option the value
        // stays null.
        long? expires = flags.ContainsKey("expires-days") ? now + PositiveInt(flags, "expires-days", 3650) * 86_400_000L : null;
        bool all = flags.ContainsKey("all");
        // The two tests are equal when both options are given or neither is, and both cases are
        // refused.
        if (all == flags.ContainsKey("user"))
            throw new UsageError("give exactly one of --user USER_ID or --all");
        // One code is made per run, so with --all every account is given the same one, and the log
        // line and printed answer can be matched by it.
        var code = GameApi.NewGiftCode();
        if (all)
        {
            int n = await store.AddGiftToAllAsync(game, code, gold, expires, now);
            log.LogInformation("Operator gift {GiftCode} of {Gold} gold to {Accounts} account(s) of {Game}, expiring at {ExpiresMs}",
                code, gold, n, game, expires);
            outw.WriteLine($"gift {code}: {gold} gold to {n} account(s)");
            return 0;
        }
        var accounts = await FindAsync(store, game, flags["user"], flags);
        // A gift must have exactly one receiver, so an id found on two platforms is refused before
        // anything is written. BanAsync instead acts on each match.
        if (accounts.Count != 1)
            throw new UsageError(accounts.Count == 0 ? $"no account '{flags["user"]}'" : $"'{flags["user"]}' exists on several platforms; give --platform");
        await store.AddGiftAsync(accounts[0].Id, code, gold, expires, now);
        log.LogInformation("Operator gift {GiftCode} of {Gold} gold to account {AccountId}, expiring at {ExpiresMs}",
            code, gold, accounts[0].Id, expires);
        outw.WriteLine($"gift {code}: {gold} gold to {Named(accounts[0])}");
        return 0;
    }

    /// <summary>An account as the output names it: by its number, never by the player id, which is the login secret.</summary>
    static string Named(AccountRow a) => $"account {a.Id} ({a.Platform})";

    /// <summary>The state a ban or its lifting leaves. A ban keeps a pending deletion's times, and lifting it brings
    /// the deletion back rather than cancelling it.</summary>
    public static AccountState StateAfter(AccountRow a, bool ban)
        => ban ? AccountState.Banned : a.OutTime > 0 ? AccountState.PendingDeletion : AccountState.Active;

    /// <summary>A ban's or unban's state in the operator's log line.</summary>
    public static string BanOutcome(AccountState state)
        => state switch { AccountState.Banned => "banned", AccountState.PendingDeletion => "waiting for deletion again", _ => "active" };

    static async Task<int> BanAsync(IGameStore store, string game, bool ban, List<string> positional, Dictionary<string, string> flags,
        TimeProvider clock, TextWriter outw, ILogger log, IConfiguration configuration, VexloOptions options)
    {
        Expect(positional, 1);
        var accounts = await FindAsync(store, game, positional[0], flags);
        if (accounts.Count == 0)
            throw new UsageError($"no account '{positional[0]}'");
        foreach (var a in accounts)
        {
            // True when the account is already as asked: a ban of a banned account, or an unban of
            // one that is not banned. The second case includes an account waiting for deletion, so
            // unban leaves a pending deletion alone.
            if (ban == (a.State == AccountState.Banned))
            {
                log.LogInformation("Operator {Command} of account {AccountId}: {Outcome}", ban ? "ban" : "unban", a.Id, "no change");
                outw.WriteLine($"{Named(a)}: already {(ban ? "banned" : "not banned")}");
                continue;
            }
            var state = StateAfter(a, ban);
            // RequestTime and OutTime are written back unchanged, because StateAfter needs OutTime
            // to tell what a later unban restores: above 0 means PendingDeletion, 0 means Active.
            // The store is written before the rankings, so that a score post arriving after the
            // removal already finds the ban.
            await store.SetStateAsync(a.Id, state, a.RequestTime, a.OutTime, clock.GetUtcNow().ToUnixTimeMilliseconds());
            // Does nothing when no Redis connection is configured. Only Active puts the account's
            // entries back, for the current and previous rounds; an unban that ends in
            // PendingDeletion removes them as a ban does.
            await OperatorRankings.ApplyStateAsync(configuration, options, store, clock, a.Id, state);
            log.LogInformation("Operator {Command} of account {AccountId}: {Outcome}", ban ? "ban" : "unban", a.Id, BanOutcome(state));
            outw.WriteLine($"{Named(a)}: {(ban ? "banned" : "unbanned")}" +
                (a.OutTime > 0 ? $"; its deletion stays due at {DateTimeOffset.FromUnixTimeSeconds(a.OutTime):yyyy-MM-dd HH:mm} UTC" : ""));
        }
        return 0;
    }

    static async Task<int> RoundsAsync(IGameStore store, VexloOptions options, string game, TimeProvider time, TextWriter outw, ILogger log)
    {
        var clock = new RoundClock(options.Leaderboards);
        var now = time.GetUtcNow();
        // The origin must be set before the clock is used for rounds. It is kept in the store
        // under the same key OperatorRankings uses, so both number the rounds alike; the value
        // computed from now serves only when none is stored.
        clock.SetOrigin(await store.GetOrAddMetaAsync("round_origin", clock.OriginFor(now)));
        var lb = options.Leaderboards;
        static string Utc(long s) => DateTimeOffset.FromUnixTimeSeconds(s).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
        outw.WriteLine($"game {game}; weekly rounds start {lb.RoundStartDay} {lb.RoundStartHour:00}:00 {lb.RoundTimeZone}");
        outw.WriteLine($"  {lb.AllCode} (all-time): round 1 since {Utc(clock.OriginStartSeconds)}");
        // One mark serves both boards below, as the weekly and the infinite one share their round
        // number and times.
        var r = await Leaderboards.ReadMarkAsync(clock, store, now);
        log.LogInformation("Operator rounds of {Game}: weekly round {Round} from {StartSeconds} to {EndSeconds}",
            game, r.Round, r.StartSeconds, r.EndSeconds);
        foreach (var (code, label) in new[] { (lb.WeekCode, "weekly"), (lb.InfiniteCode, "infinite") })
        {
            outw.WriteLine($"  {code} ({label}): round {r.Round}, {Utc(r.StartSeconds)} to {Utc(r.EndSeconds)} [{r.StartSeconds}..{r.EndSeconds}]");
            // Round 1 has no predecessor. In round 5 this prints round 4, which ends at the second
            // round 5 starts.
            if (r.Round > 1)
                outw.WriteLine($"      previous round {r.Round - 1}, {Utc(r.PreviousStartSeconds)} to {Utc(r.StartSeconds)}");
        }
        return 0;
    }
}
