using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The desktop's games service: a player profile in its own file in the data folder, outside the preference
/// store, so wiping the preferences at logout leaves the player signed in to the service. The player id is
/// "g" and 192 random bits from the system's cryptographic generator in hexadecimal; the file is readable only
/// by its owner. Without a data folder the profile lives in memory for the run.
/// </summary>
public sealed partial class DesktopGamesService : IGamesService
{
    public const string FileName = "games-profile.json";
    const int IdBytes = 24;

    readonly string? _file;
    string? _memoryId;

    public DesktopGamesService(string? dataDirectory) =>
        _file = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);

    public string? ProfileFile => _file;

    /// <summary>A profile that exists is used; none is created on first use; one that cannot be read, and that the
    /// player id in the preferences cannot restore, is a refusal, and no new account is made without asking.</summary>
    public void SignInSilently(Action<SignInStatus, string?> callback)
    {
        var (exists, id) = Read();
        if (!exists) id = Create();
        Deliver(callback, id);
    }

    /// <summary>Shows the service's sign-in panel; confirming makes a fresh profile. When the old profile was
    /// unreadable the panel first says that this makes a new account.</summary>
    public void SignInInteractively(Action<SignInStatus, string?> callback)
    {
        var (exists, id) = Read();
        if (!GamesSignInPanel.Ask(confirmed =>
            {
                if (!confirmed) Deliver(callback, null);
                else Deliver(callback, id ?? Create());
            }, replacesUnreadable: exists && id == null))
            Deliver(callback, null); // nowhere to ask
    }

    static void Deliver(Action<SignInStatus, string?> callback, string? id)
    {
        // answers come a frame later, as the platform's do
        var game = Game.Current;
        game.Post(() => callback(id == null ? SignInStatus.Canceled : SignInStatus.Success, id));
    }

    /// <summary>Whether a profile exists (or one was found unreadable), and its id when it is known. An unreadable
    /// profile is kept aside as "games-profile.json.damaged-{time}", as the settings file is, and rewritten with the
    /// player id the preferences still hold; without one the player is asked before a new account is made.</summary>
    (bool exists, string? id) Read()
    {
        if (_file == null) return (_memoryId != null, _memoryId);
        if (!File.Exists(_file)) return (KeptAside().Length > 0, null);
        string? id = null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_file)) as JsonObject;
            id = node?["player_id"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Game.CurrentOrNull?.Log.Error($"games service: the profile {_file} cannot be read ({e.GetType().Name})");
        }
        if (IsPlayerId(id)) return (true, id);
        return (true, Restore());
    }

    /// <summary>Sets the unreadable profile aside and writes it again from the preferences' player id, if they hold one.</summary>
    string? Restore()
    {
        var game = Game.Current;
        try
        {
            var kept = SqliteSettings.SetAside(_file!, game.Clock.Now);
            game.Log.Error($"games service: the unreadable profile was kept as {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Error($"games service: the unreadable profile {_file} cannot be set aside ({e.GetType().Name})");
            return null;
        }
        var stored = Stored.UserId.Get();
        if (!IsPlayerId(stored)) return null;
        try
        {
            WriteProfile(_file!, new JsonObject { ["player_id"] = stored, ["created"] = game.Clock.UtcNow.ToString("O"), ["restored"] = true });
            _achievements = null;
            game.Log.Info("games service: the profile was written again from the stored player id");
            return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Error($"games service: the profile {_file} cannot be written ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Unreadable profiles set aside in the data folder.</summary>
    string[] KeptAside() =>
        Directory.Exists(Path.GetDirectoryName(_file)!) ? Directory.GetFiles(Path.GetDirectoryName(_file)!, FileName + ".damaged-*") : [];

    /// <summary>Makes and keeps a fresh profile; null when it cannot be written.</summary>
    string? Create()
    {
        var id = "g" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes));
        if (_file == null)
        {
            _memoryId = id;
            _achievements = null;
            return id;
        }
        try
        {
            WriteProfile(_file, new JsonObject { ["player_id"] = id, ["created"] = Game.Current.Clock.UtcNow.ToString("O") });
            _achievements = null;
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.CurrentOrNull?.Log.Error($"games service: the profile {_file} cannot be written ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Writes the profile through a temporary file, readable only by its owner from its first byte on.</summary>
    static void WriteProfile(string file, JsonObject profile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(profile.ToJsonString());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, file, overwrite: true);
    }

    static bool IsPlayerId(string? id) =>
        id is { Length: 1 + 2 * IdBytes } && id[0] == 'g' && id.Skip(1).All(char.IsAsciiHexDigitLower);
}
