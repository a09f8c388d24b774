using System.Globalization;

namespace Vexlo;

/// <summary>Number formatting, the help page, and the last uploaded save stamp.</summary>
public partial class GameDataManager
{
    string? _lastSaveTime;

    /// <summary>The last-save stamp this client uploaded in this run, if any.</summary>
    public string? LastSaveTime { get => _lastSaveTime; set => _lastSaveTime = value; }

    /// <summary>Digit groups with the culture's separator; "0" for zero (the pattern alone would give an empty text).</summary>
    public string GetThousandCommaText(int data) =>
        data == 0 ? "0" : string.Format(CultureInfo.CurrentCulture, "{0:#,###}", data);

    /// <summary>Opens the help page in the browser.</summary>
    public void ShowInquiry() => Engine.Game.Current.Device.OpenUrl(Strings.INQUIRY_URL);
}
