using System.Numerics;
using System.Runtime.CompilerServices;
using Vexlo.Engine.UI;

namespace Vexlo.Engine;

/// <summary>
/// Runs a game without a window: frames of a fixed length, taps on nodes or canvas points, typing, the back key,
/// and questions about what is on screen. Tests drive the game through this.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameLength = 1f / 60f;

    readonly Renderer _renderer;

    public HeadlessHost(GameServices services)
    {
        Game = new Game(services);
        Backend = new RecordingBackend();
        _renderer = new Renderer(Backend);
    }

    /// <summary>A host with in-memory settings, a manual clock at <paramref name="now"/> and a seeded random source.</summary>
    public static HeadlessHost Create(string? contentRoot = null, ulong seed = 1, DateTime? now = null,
        IStoredSettings? settings = null, RecordingDeviceHost? device = null, Text.ITextEngine? textEngine = null,
        IReadOnlyDictionary<string, string?>? configuration = null)
    {
        var clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 12, 0, 0));
        return new HeadlessHost(new GameServices
        {
            Settings = settings ?? new MemorySettings(),
            Clock = clock,
            Random = new SeededRandom(seed),
            ContentRoot = contentRoot,
            Device = device ?? new RecordingDeviceHost(),
            ErrorOutput = null,
            TextEngine = textEngine ?? new Text.ApproximateTextEngine(),
            Configuration = configuration ?? new Dictionary<string, string?>(),
        });
    }

    public Game Game { get; }
    public RecordingBackend Backend { get; }
    public ManualClock? Clock => Game.Clock as ManualClock;
    public RecordingDeviceHost? Device => Game.Services.Device as RecordingDeviceHost;

    /// <summary>Runs frames; the manual clock follows game time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Clock is { FollowGameTime: true } c) c.Advance(TimeSpan.FromSeconds(FrameLength));
            Game.Frame(FrameLength);
            _renderer.Render(Game);
            Game.EndFrame();
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameLength - 1e-4f)));

    /// <summary>Steps until the condition holds; fails with what was awaited, for how long, and where.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds = 10, string? what = null,
        [CallerArgumentExpression(nameof(condition))] string? expr = null,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        int frames = (int)(timeoutSeconds / FrameLength);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        var errors = Game.Log.Errors;
        throw new TimeoutException($"Waited {timeoutSeconds}s for {what ?? expr} ({System.IO.Path.GetFileName(file)}:{line})" +
            (errors.Count > 0 ? "; logged errors: " + string.Join(" | ", errors.TakeLast(3)) : ""));
    }

    /// <summary>A node by path from a scene root ("Canvas/Board/btn_undo") or by name; active or not.</summary>
    public Node Node(string pathOrName) =>
        Game.FindPath(pathOrName) ?? Game.Find(pathOrName) ?? FindAnyByName(pathOrName)
        ?? throw new ArgumentException($"No node '{pathOrName}'. Roots: {string.Join(", ", Game.Scenes.AllScenes.SelectMany(s => s.Roots).Select(r => r.Name))}");

    Node? FindAnyByName(string name)
    {
        foreach (var s in Game.Scenes.AllScenes)
            foreach (var r in s.Roots)
                foreach (var n in r.SelfAndDescendants())
                    if (n.Name == name) return n;
        return null;
    }

    /// <summary>Presses and releases the pointer on the centre of a node, one frame each; false when the node was not the one hit.</summary>
    public bool Tap(string pathOrName) => Tap(Node(pathOrName));

    public bool Tap(Node node)
    {
        var p = node.WorldBounds.Center;
        bool hit = IsHitAt(node, p);
        TapPoint(p);
        return hit;
    }

    /// <summary>Whether a tap at p lands on the node or something inside it.</summary>
    public bool IsHitAt(Node node, Vector2 p)
    {
        var top = Game.Events.Raycast(Game, p);
        return top != null && (top == node || top.IsDescendantOf(node));
    }

    public void TapPoint(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        Step();
        PointerUp(canvasPoint);
        Step();
    }

    public void PointerDown(Vector2 p)
    {
        Game.Input.PointerPosition = p;
        Game.Input.PointerDown = true;
        Game.Input.PointerHeld = true;
    }

    public void PointerMove(Vector2 p) => Game.Input.PointerPosition = p;

    public void PointerUp(Vector2 p)
    {
        Game.Input.PointerPosition = p;
        Game.Input.PointerUp = true;
        Game.Input.PointerHeld = false;
    }

    /// <summary>Drags from a to b over the given number of frames.</summary>
    public void Drag(Vector2 a, Vector2 b, int frames = 10)
    {
        PointerDown(a);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(a, b, i / (float)frames));
            Step();
        }
        PointerUp(b);
        Step();
    }

    public void Scroll(Vector2 at, float delta)
    {
        Game.Input.PointerPosition = at;
        Game.Input.ScrollDelta = delta;
        Step();
    }

    public void Type(string text)
    {
        Game.Input.TypedText = text;
        Step();
    }

    public void PressKey(Key key)
    {
        Game.Input.PressKey(key);
        Step();
        Game.Input.ReleaseKey(key);
    }

    public void PressBack() => PressKey(Key.Back);

    /// <summary>What the label at the path shows (tags removed).</summary>
    public string TextOf(string pathOrName) =>
        Node(pathOrName).GetComponent<Label>()?.ShownText ?? throw new ArgumentException($"'{pathOrName}' has no label.");

    /// <summary>True when the node is active in the hierarchy and not faded out by a group.</summary>
    public bool IsShown(string pathOrName)
    {
        var n = Game.FindPath(pathOrName) ?? FindAnyByName(pathOrName);
        if (n == null || !n.ActiveInHierarchy) return false;
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0.001f }) return false;
        return true;
    }

    /// <summary>Texts of every shown label, in drawing order.</summary>
    public List<string> ShownTexts()
    {
        var list = new List<string>();
        foreach (var s in Game.Scenes.AllScenes)
            foreach (var r in s.Roots)
                foreach (var l in r.GetComponentsInChildren<Label>())
                    if (l.IsActiveAndEnabled && l.Text.Length > 0) list.Add(l.ShownText);
        return list;
    }

    public void Dispose() => Game.Dispose();
}
