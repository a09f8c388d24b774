using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Vexlo.Engine.Raylib;

public sealed record WindowOptions
{
    public int Width { get; init; }
    public int Height { get; init; }
    public string Title { get; init; } = "Vexlo";
    public string? ScreenshotFile { get; init; }
    /// <summary>Quit after this many seconds of game time (0: run until closed).</summary>
    public float QuitAfter { get; init; }
    /// <summary>Write per-frame timings here when set: per line the frame's total, its update and its drawing
    /// commands, in milliseconds.</summary>
    public string? FrameTimesFile { get; init; }
    /// <summary>Where the window was at the end of the last run; used when no size is given and it fits a
    /// screen present now.</summary>
    public WindowPlacement? Remembered { get; init; }
    /// <summary>PNG files of the window's icon, one per size.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];
}

/// <summary>One frame's milliseconds: all of it; the game's update (input and <see cref="Game.Frame"/>); the
/// game's drawing commands, without the time the GL driver takes over them and without the buffer swap.</summary>
public readonly record struct FrameTime(double Total, double Update, double Draw)
{
    /// <summary>"total update draw", as in the frame-times file.</summary>
    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "{0:F3} {1:F3} {2:F3}", Total, Update, Draw);
}

/// <summary>The desktop window: runs the game's frames at 60 per second, maps mouse, wheel and keys to the
/// engine's input (Escape is the back key, F11 toggles fullscreen) and draws through raylib.</summary>
public sealed class RaylibHost : IDeviceHost, IDisposable
{
    readonly WindowOptions _options;
    readonly RaylibRenderer _renderer;
    readonly List<double> _frameMs = new();
    readonly List<FrameTime> _frames = new();
    readonly MouseButtonQueue? _buttons;
    readonly List<(bool Down, Vector2 Position)> _buttonEvents = new();
    readonly System.Text.StringBuilder _typed = new();
    bool _quit;
    static bool Mac => OperatingSystem.IsMacOS();
    bool _fullscreenAtStart, _shown;
    WindowPlacement? _windowed;
    double _shakeUntil;
    Game? _game;

    public RaylibHost(WindowOptions options, Text.ITextEngine textEngine)
    {
        _options = options;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // measuring frame times runs uncapped so the figures show the work, not the wait for the display
        bool measuring = options.FrameTimesFile != null;
        // A Retina screen draws a window at half its pixels unless the window asks for a high-DPI framebuffer.
        // Windows needs no flag: GLFW makes the program DPI-aware there, so the framebuffer is the window's pixels
        // and sizes stay in one unit (with the flag raylib would size the window in scaled units but move and
        // place it in pixels).
        bool highDpi = OperatingSystem.IsMacOS();
        // hidden until the first frame is drawn, so the player never sees an empty window before the logo
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (measuring ? 0 : ConfigFlags.VSyncHint)
            | (highDpi ? ConfigFlags.HighDpiWindow : 0));
        int w = options.Width, h = options.Height;
        if (w <= 0 || h <= 0) (w, h) = (540, 960);
        Raylib_cs.Raylib.InitWindow(w, h, options.Title);
        SetIcons(options.IconFiles);
        var restored = options.Width <= 0 ? options.Remembered?.FitOn(Screens()) : null;
        if (restored != null)
        {
            Raylib_cs.Raylib.SetWindowSize(restored.Width, restored.Height);
            Raylib_cs.Raylib.SetWindowPosition(restored.X, restored.Y);
            _fullscreenAtStart = restored.Fullscreen;
        }
        else if (options.Width <= 0)
        {
            // fit the portrait canvas to the monitor: 88% of its height at most
            int mh = Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor());
            if (mh > 0 && mh * 0.88 < h)
            {
                h = (int)(mh * 0.88);
                w = h * 9 / 16;
                Raylib_cs.Raylib.SetWindowSize(w, h);
            }
        }
        Raylib_cs.Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(measuring ? 0 : 60);
        _renderer = new RaylibRenderer(textEngine) { HighDpi = highDpi };
        _buttons = MouseButtonQueue.TryInstall();
        Audio = RaylibAudio.TryOpen();
    }

    public RaylibAudio? Audio { get; }
    public string SystemLanguage { get; set; } = "en-US";
    public string DeviceModel => "Desktop " + Environment.OSVersion.Platform;
    /// <summary>Total milliseconds of each frame so far.</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;

    /// <summary>Each frame so far, split into the game's update and its drawing commands.</summary>
    public IReadOnlyList<FrameTime> FrameParts => _frames;

    public void OpenUrl(string url)
    {
        // the address goes to the opener as one argument, never through a shell
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http")) return;
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            _game?.Log.Error($"cannot open {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    public void Quit() => _quit = true;

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();

    public void Vibrate(int milliseconds) => _shakeUntil = Raylib_cs.Raylib.GetTime() + milliseconds / 1000.0;

    /// <summary>Runs frames until the window closes, the game quits or the time is up. Returns the exit code.</summary>
    public int Run(Game game)
    {
        _game = game;
        var renderer = new Renderer(_renderer) { ClearColor = new Color(0.08f, 0.09f, 0.14f) };
        var sw = new Stopwatch();
        double gameTime = 0;
        bool screenshotDone = false;
        while (true)
        {
            bool closing = _quit || Raylib_cs.Raylib.WindowShouldClose() || (_options.QuitAfter > 0 && gameTime >= _options.QuitAfter);
            float dt = Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 1f / 240, 1f / 20);
            if (_options.QuitAfter > 0) dt = 1f / 60; // automation runs on fixed frames
            sw.Restart();
            _renderer.Layout(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            if (!closing)
            {
                ReadInput(game);
                game.Frame(dt);
                gameTime += dt;
            }
            double now = Raylib_cs.Raylib.GetTime();
            _renderer.Shake = now < _shakeUntil ? new Vector2(MathF.Sin((float)now * 90) * 6, MathF.Cos((float)now * 70) * 3) : Vector2.Zero;
            double tUpdate = sw.Elapsed.TotalMilliseconds;
            Raylib_cs.Raylib.BeginDrawing();
            _renderer.TakeFlushTime();
            double tDrawStart = sw.Elapsed.TotalMilliseconds;
            renderer.Render(game);
            // the game's drawing: walking the scene and building batches, less handing them to the driver
            double drawMs = sw.Elapsed.TotalMilliseconds - tDrawStart - _renderer.TakeFlushTime();
            Rlgl.DrawRenderBatchActive();
            if (closing && _options.ScreenshotFile != null && !screenshotDone)
            {
                Rlgl.DrawRenderBatchActive();
                var file = Path.GetFullPath(_options.ScreenshotFile);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                SaveFrame(file);
                screenshotDone = true;
            }
            Raylib_cs.Raylib.EndDrawing();
            if (!_shown) ShowWindow();
            else RememberPlacement();
            _frameMs.Add(sw.Elapsed.TotalMilliseconds);
            _frames.Add(new FrameTime(sw.Elapsed.TotalMilliseconds, tUpdate, Math.Max(0, drawMs)));
            if (closing) break;
            game.EndFrame();
            if (game.Device.QuitRequested) _quit = true;
        }
        if (_options.FrameTimesFile != null)
            File.WriteAllLines(_options.FrameTimesFile, _frames.Select(f => f.ToString()));
        return 0;
    }

    /// <summary>Render pixels per mouse unit. The mouse is in window units, which differ from render pixels on
    /// HiDPI screens; in fullscreen the window is the monitor's size while raylib's screen size keeps the
    /// windowed size, so that one would map every click far off the canvas.</summary>
    static float MouseToRender()
    {
        float windowW = Raylib_cs.Raylib.GetScreenWidth();
        if (Raylib_cs.Raylib.IsWindowFullscreen())
            windowW = Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor());
        return Raylib_cs.Raylib.GetRenderWidth() / Math.Max(1f, windowW);
    }

    /// <summary>The whole drawn frame (raylib's own screenshot reads only the windowed size, a corner of a
    /// fullscreen frame).</summary>
    static unsafe void SaveFrame(string file)
    {
        int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var img = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.ExportImage(img, file);
        }
        finally { Raylib_cs.Raylib.MemFree(pixels); }
    }

    void ReadInput(Game game)
    {
        var input = game.Input;
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        float k = MouseToRender();
        input.PointerPosition = _renderer.WindowToCanvas(mouse * k);
        if (_buttons != null)
        {
            _buttonEvents.Clear();
            _buttons.Drain(_buttonEvents);
            foreach (var (down, at) in _buttonEvents) input.AddPointerEvent(_renderer.WindowToCanvas(at * k), down);
        }
        else
        {
            // raylib's per-frame state: a press and release within one frame are lost
            if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) input.AddPointerEvent(input.PointerPosition, true);
            if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) input.AddPointerEvent(input.PointerPosition, false);
        }
        input.PointerHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        input.ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        bool control = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool command = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightSuper);
        // raylib queues every key press, even one released again within the frame; IsKeyPressed would miss that
        bool back = false;
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)key;
            switch (WindowShortcuts.Of(pressed, control, command, Mac))
            {
                case WindowShortcut.Fullscreen: ToggleFullscreen(); continue;
                case WindowShortcut.Quit: _quit = true; continue;
            }
            switch (pressed)
            {
                case KeyboardKey.Escape: back = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: input.PressKey(Key.Enter); break;
                case KeyboardKey.Backspace: input.PressKey(Key.Backspace); break;
                case var other when KeyMap.Of(other) is { } mapped: input.PressKey(mapped); break;
            }
        }
        input.SetHeld(Key.Control, control);
        input.SetHeld(Key.Shift, Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift));
        input.SetHeld(Key.Command, command);
        if (back) input.PressKey(Key.Back);
        else input.ReleaseKey(Key.Back);
        if (Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey(Key.Backspace);
        _typed.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
            // "?" sits on different keys in different layouts; the typed character says it was typed
            if (c == '?') input.PressKey(Key.Question);
        }
        input.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    /// <summary>Where the window is now, as the next start should find it; null before it was shown.</summary>
    public WindowPlacement? Placement => _windowed == null ? null : _windowed with { Fullscreen = Raylib_cs.Raylib.IsWindowFullscreen() };

    void ToggleFullscreen()
    {
        RememberPlacement();
        Raylib_cs.Raylib.ToggleFullscreen();
    }

    /// <summary>Shows the window once its first frame is drawn, and draws nothing else in between.</summary>
    void ShowWindow()
    {
        _shown = true;
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        RememberPlacement();
        if (_fullscreenAtStart) Raylib_cs.Raylib.ToggleFullscreen();
    }

    /// <summary>Notes the windowed place and size, which fullscreen keeps to return to.</summary>
    void RememberPlacement()
    {
        if (Raylib_cs.Raylib.IsWindowFullscreen() || Raylib_cs.Raylib.IsWindowHidden()) return;
        var at = Raylib_cs.Raylib.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), false);
    }

    static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        for (int i = 0; i < Raylib_cs.Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            list.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    static unsafe void SetIcons(IReadOnlyList<string> files)
    {
        var images = new List<Image>();
        foreach (var f in files)
        {
            if (!File.Exists(f)) continue;
            var img = Raylib_cs.Raylib.LoadImage(f);
            if (img.Width == 0) continue;
            Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            images.Add(img);
        }
        if (images.Count == 0) return;
        var array = images.ToArray();
        fixed (Image* first = array) Raylib_cs.Raylib.SetWindowIcons(first, array.Length);
        foreach (var img in array) Raylib_cs.Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        Audio?.Dispose();
        _buttons?.Dispose();
        _renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
