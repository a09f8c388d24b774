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
    /// <summary>Write per-frame timings (ms of update + draw) here when set.</summary>
    public string? FrameTimesFile { get; init; }
}

/// <summary>The desktop window: runs the game's frames at 60 per second, maps mouse, wheel and keys to the
/// engine's input (Escape is the back key, F11 toggles fullscreen) and draws through raylib.</summary>
public sealed class RaylibHost : IDeviceHost, IDisposable
{
    readonly WindowOptions _options;
    readonly RaylibRenderer _renderer;
    readonly List<double> _frameMs = new();
    readonly bool _split;
    readonly List<string> _splitMs = new();
    bool _quit;
    double _shakeUntil;
    Game? _game;

    public RaylibHost(WindowOptions options, Text.ITextEngine textEngine)
    {
        _options = options;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // measuring frame times runs uncapped so the figures show the work, not the wait for the display
        bool measuring = options.FrameTimesFile != null;
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (measuring ? 0 : ConfigFlags.VSyncHint));
        _split = Environment.GetEnvironmentVariable("VEXLO_FRAME_SPLIT") == "1";
        int w = options.Width, h = options.Height;
        if (w <= 0 || h <= 0) (w, h) = (540, 960);
        Raylib_cs.Raylib.InitWindow(w, h, options.Title);
        if (options.Width <= 0)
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
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(measuring ? 0 : 60);
        _renderer = new RaylibRenderer(textEngine);
        Audio = RaylibAudio.TryOpen();
    }

    public RaylibAudio? Audio { get; }
    public string SystemLanguage { get; set; } = "en-US";
    public string DeviceModel => "Desktop " + Environment.OSVersion.Platform;
    public IReadOnlyList<double> FrameTimes => _frameMs;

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
            renderer.Render(game);
            Rlgl.DrawRenderBatchActive();
            double tDraw = sw.Elapsed.TotalMilliseconds;
            if (closing && _options.ScreenshotFile != null && !screenshotDone)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                var file = Path.GetFullPath(_options.ScreenshotFile);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                Raylib_cs.Raylib.ExportImage(img, file);
                Raylib_cs.Raylib.UnloadImage(img);
                screenshotDone = true;
            }
            Raylib_cs.Raylib.EndDrawing();
            _frameMs.Add(sw.Elapsed.TotalMilliseconds);
            if (_split) _splitMs.Add($"{tUpdate:F2} {tDraw - tUpdate:F2} {sw.Elapsed.TotalMilliseconds - tDraw:F2}");
            if (closing) break;
            game.EndFrame();
            if (game.Device.QuitRequested) _quit = true;
        }
        if (_options.FrameTimesFile != null)
            File.WriteAllLines(_options.FrameTimesFile, _split ? _splitMs : _frameMs.Select(x => x.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)));
        return 0;
    }

    void ReadInput(Game game)
    {
        var input = game.Input;
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        // GetMousePosition is in window units; the render size can differ on HiDPI screens
        float k = Raylib_cs.Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        input.PointerPosition = _renderer.WindowToCanvas(mouse * k);
        input.PointerDown = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerUp = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        input.ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMove();
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape)) input.PressKey(Key.Back);
        else input.ReleaseKey(Key.Back);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.PressKey(Key.Enter);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey(Key.Backspace);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleFullscreen();
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        input.TypedText = typed.ToString();
    }

    public void Dispose()
    {
        Audio?.Dispose();
        _renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
