using System.Text.Json;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The string table and the selected locale. The available locales are the table's language codes in their
/// listed order, so a locale's index is its <see cref="LanguageType"/> value. The table loads on the frame after
/// <see cref="Initialize"/>; a text asked for before that loads it at once.
/// </summary>
public sealed class LocalizationSystem
{
    public const string TableName = "LanguageTable";
    /// <summary>The locale a missing entry falls back to.</summary>
    public const string FallbackLocale = "en";

    readonly Game _game;
    readonly HashSet<string> _reportedMissing = new();
    List<string> _locales = new();
    Dictionary<string, Dictionary<string, string>> _entries = new();
    bool _loadRequested;

    LocalizationSystem(Game game) => _game = game;

    /// <summary>The localisation system of the current game (each game has its own).</summary>
    public static LocalizationSystem Current => Game.Current.State(game => new LocalizationSystem(game));

    public bool IsInitialized { get; private set; }

    /// <summary>Locale codes in index order ("kr", "en", ...).</summary>
    public IReadOnlyList<string> Locales
    {
        get
        {
            EnsureLoaded();
            return _locales;
        }
    }

    /// <summary>Index of the selected locale; starts on the fallback locale.</summary>
    public int SelectedIndex { get; private set; } = -1;

    public string SelectedLocale => SelectedIndex >= 0 && SelectedIndex < Locales.Count ? Locales[SelectedIndex] : FallbackLocale;

    /// <summary>Raised after the selected locale changed.</summary>
    public event Action? SelectedLocaleChanged;

    /// <summary>Starts loading the table; it is ready from the next frame on.</summary>
    public void Initialize()
    {
        if (IsInitialized || _loadRequested) return;
        _loadRequested = true;
        _game.Post(EnsureLoaded);
    }

    /// <summary>Selects the locale at the index; out-of-range indices are ignored.</summary>
    public void SelectLocale(int index)
    {
        if (index < 0 || index >= Locales.Count || index == SelectedIndex) return;
        SelectedIndex = index;
        SelectedLocaleChanged?.Invoke();
    }

    /// <summary>The entry for the key in the selected locale; else in the fallback locale; else the key itself.</summary>
    public string GetLocalizedString(string key)
    {
        EnsureLoaded();
        if (_entries.TryGetValue(key, out var texts))
        {
            if (texts.TryGetValue(SelectedLocale, out var text) && text.Length > 0) return text;
            if (texts.TryGetValue(FallbackLocale, out var fallback) && fallback.Length > 0) return fallback;
        }
        if (_reportedMissing.Add(key)) Debug.LogError($"{TableName}: no text for '{key}' in '{SelectedLocale}'");
        return key;
    }

    public bool HasEntry(string key)
    {
        EnsureLoaded();
        return _entries.ContainsKey(key);
    }

    void EnsureLoaded()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var asset = _game.Resources.Load<TextAsset>(TableName);
        if (asset == null)
        {
            Debug.LogError($"{TableName} is missing; texts show their keys");
            return;
        }
        try
        {
            var table = JsonSerializer.Deserialize<TableFile>(asset.Text, JsonOptions);
            _locales = table?.languages ?? new();
            _entries = table?.entries ?? new();
        }
        catch (JsonException ex)
        {
            Debug.LogError($"{TableName} cannot be read: {ex.Message}");
        }
        if (SelectedIndex < 0) SelectedIndex = _locales.IndexOf(FallbackLocale);
    }

    static readonly JsonSerializerOptions JsonOptions = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    sealed class TableFile
    {
        public List<string>? languages { get; set; }
        public Dictionary<string, Dictionary<string, string>>? entries { get; set; }
    }
}
