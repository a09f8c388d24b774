using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Puts the current language's font on the label of its own node each time the node is shown.</summary>
public class LanguageFontChange : Engine.Component
{
    public Label? mText;

    protected override void Awake() => mText = GetComponent<Label>();

    protected override void OnEnable()
    {
        mText ??= GetComponent<Label>();
        var font = LocalizationManager.Instance.mFont;
        if (font != null && mText != null) mText.Font = font.Name;
    }
}

/// <summary>Puts the current language's font on every label of its list each time its node is shown.</summary>
public class InGameFontChange : Engine.Component
{
    public List<Label> mText = new();

    protected override void OnEnable()
    {
        var font = LocalizationManager.Instance.mFont;
        if (font == null) return;
        foreach (var text in mText)
            if (text != null) text.Font = font.Name;
    }
}

/// <summary>Keeps a label on the text of a string-table key in the selected locale (formatted with
/// <see cref="mArgument"/> when the text has a "{0}").</summary>
public class LocalizedLabel : Engine.Component
{
    string _key = "";
    Label? _label;

    /// <summary>The string-table key; setting it shows its text at once when the label is live.</summary>
    public string mKey
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (IsActiveAndEnabled) Refresh();
        }
    }
    /// <summary>The value for the text's "{0}", if it has one.</summary>
    public int? mArgument;

    LocalizationSystem? _system;

    protected override void OnEnable()
    {
        _label ??= GetComponent<Label>();
        _system = LocalizationSystem.Current;
        _system.SelectedLocaleChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_system != null) _system.SelectedLocaleChanged -= Refresh;
        _system = null;
    }

    void Refresh()
    {
        _label ??= GetComponent<Label>();
        if (_label == null || _key.Length == 0) return;
        var text = LocalizationManager.LocalizingText(_key);
        _label.Text = mArgument is { } n ? string.Format(System.Globalization.CultureInfo.InvariantCulture, text, n) : text;
    }
}
