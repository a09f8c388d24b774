namespace Vexlo.Engine;

/// <summary>Screen and device facilities the host provides.</summary>
public interface IDeviceHost
{
    /// <summary>The system language as a culture name ("ko-KR", "zh-Hant-TW", "en-US").</summary>
    string SystemLanguage { get; }
    string DeviceModel { get; }
    void OpenUrl(string url);
    void Quit();
    /// <summary>Asks for a vibration; the desktop turns it into a short shake of the board.</summary>
    void Vibrate(int milliseconds);
    /// <summary>False while the window is minimised or another window has the keyboard focus.</summary>
    bool IsFocused => true;
    /// <summary>Puts plain text on the system clipboard; a host without one ignores it.</summary>
    void SetClipboardText(string text) { }
}

/// <summary>Device state visible to the game.</summary>
public sealed class Device
{
    readonly IDeviceHost _host;

    internal Device(IDeviceHost host) => _host = host;

    public bool KeepScreenOn { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Safe area of the canvas (everything on the desktop).</summary>
    public RectF SafeArea { get; set; } = new(0, 0, 1080, 1920);
    public string SystemLanguage => _host.SystemLanguage;
    public string DeviceModel => _host.DeviceModel;
    /// <summary>False while the player is away from the game (window minimised or not focused).</summary>
    public bool IsFocused => _host.IsFocused;
    public bool QuitRequested { get; private set; }
    /// <summary>Milliseconds of vibration asked for most recently, and when (game time).</summary>
    public (int ms, double at) LastVibration { get; private set; }

    public void OpenUrl(string url) => _host.OpenUrl(url);

    public void SetClipboardText(string text) => _host.SetClipboardText(text);

    public void Quit()
    {
        QuitRequested = true;
        _host.Quit();
    }

    public void Vibrate(int milliseconds)
    {
        LastVibration = (milliseconds, Game.CurrentOrNull?.Time.Time ?? 0);
        _host.Vibrate(milliseconds);
    }
}

/// <summary>A device host that remembers what it was asked to do (headless runs).</summary>
public sealed class RecordingDeviceHost : IDeviceHost
{
    public string SystemLanguage { get; set; } = "en-US";
    public string DeviceModel { get; set; } = "Desktop";
    public List<string> OpenedUrls { get; } = new();
    public List<int> Vibrations { get; } = new();
    public List<string> ClipboardTexts { get; } = new();
    public bool QuitCalled { get; private set; }
    /// <summary>Tests set this to play a minimised or unfocused window.</summary>
    public bool IsFocused { get; set; } = true;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitCalled = true;
    public void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);
    public void SetClipboardText(string text) => ClipboardTexts.Add(text);
}
