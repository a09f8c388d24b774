using System.Numerics;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo.Engine;

/// <summary>Everything the host provides to a game.</summary>
public sealed record GameServices
{
    public required IStoredSettings Settings { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public IRandom Random { get; init; } = new SeededRandom((ulong)Environment.TickCount64);
    public ITextEngine TextEngine { get; init; } = new ApproximateTextEngine();
    public IAudioBackend? Audio { get; init; }
    public IDeviceHost Device { get; init; } = new RecordingDeviceHost();
    public string? ContentRoot { get; init; }
    public string? DataDirectory { get; init; }
#pragma warning disable RS0030 // engine errors go to standard error unless the host says otherwise (headless: null)
    public TextWriter? ErrorOutput { get; init; } = Console.Error;
#pragma warning restore RS0030
    public Vector2 CanvasSize { get; init; } = new(1080, 1920);
    /// <summary>Values supplied with the build ("Section:Key" to value), read by the game through its configuration.</summary>
    public IReadOnlyDictionary<string, string?> Configuration { get; init; } = new Dictionary<string, string?>();
}

/// <summary>
/// One running game: scenes, the frame loop, every facility and the state of the game built on it. The current
/// game is found per thread (<see cref="Current"/>): a game is current on the thread that created it and on any
/// thread that runs its frames, so several games can run side by side, each on its own thread.
/// Frame order: queued main-thread work, scene loads, input and pointer events, Start, Update, sequences,
/// tweens, LateUpdate, drawing (by the host), end-of-frame sequences.
/// </summary>
public sealed class Game : IDisposable
{
    [ThreadStatic] static Game? _current;

    readonly List<Component> _components = new();
    readonly Dictionary<Type, object> _state = new();
    readonly List<Component> _pendingStart = new();
    // the components of this frame's update pass, reused so a frame at rest allocates nothing
    readonly List<Component> _updating = new();
    readonly Queue<Action> _mainThread = new();
    readonly object _mainThreadGate = new();

    public Game(GameServices services)
    {
        _current = this;
        Services = services;
        Log = new EngineLog(services.DataDirectory == null ? null : System.IO.Path.Combine(services.DataDirectory, "logs"), services.ErrorOutput, services.Clock);
        Time = new GameTime();
        Input = new InputState();
        Events = new EventSystem();
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceLoader(services.ContentRoot);
        Settings = services.Settings;
        Clock = services.Clock;
        Random = services.Random;
        TextEngine = services.TextEngine;
        Audio = services.Audio ?? new SilentAudio(() => Time.UnscaledTime);
        if (Audio.IsSilent) Log.Info("no sound device: the game runs silent");
        Device = new Device(services.Device);
        CanvasRect = new RectF(0, 0, services.CanvasSize.X, services.CanvasSize.Y);
    }

    /// <summary>The game of this thread. Throws when none runs here.</summary>
    public static Game Current => _current ?? throw new InvalidOperationException("No game is running on this thread.");
    public static Game? CurrentOrNull => _current;

    /// <summary>Makes this game the current one of the calling thread.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _current = this;
    }

    /// <summary>
    /// State that the game built on this engine keeps per game (its managers, localisation, derived keys):
    /// made on first use and gone with the game.
    /// </summary>
    public T State<T>(Func<Game, T> create) where T : class
    {
        if (_state.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _state[typeof(T)] = made;
        return made;
    }

    public GameServices Services { get; }
    public EngineLog Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public EventSystem Events { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public SceneManager Scenes { get; }
    public ResourceLoader Resources { get; }
    public IStoredSettings Settings { get; }
    public IClock Clock { get; }
    public IRandom Random { get; }
    public ITextEngine TextEngine { get; }
    public IAudioBackend Audio { get; }
    public Device Device { get; }
    public RectF CanvasRect { get; }
    public bool IsDisposed { get; private set; }

    internal void Register(Component c)
    {
        if (!c.Started) _pendingStart.Add(c);
        if (!_components.Contains(c)) _components.Add(c);
    }

    /// <summary>Queues work for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_mainThreadGate) _mainThread.Enqueue(action);
    }

    /// <summary>Moves a root node into the scene that survives scene switches.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        Scenes.Persistent.AddRoot(root);
    }

    /// <summary>Collect the garbage at the end of a frame that switched scenes (after it is drawn): the old scene goes,
    /// and what the new one built and its first frame made moves out of the young generation at once, in a frame
    /// that is long anyway, where the first young collection in play would otherwise copy all of it (about 5 MB,
    /// 10 ms, seconds into a stage).</summary>
    public bool CollectAfterSceneSwitch { get; set; }
    bool _collectAtEndOfFrame;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, up to drawing.</summary>
    public void Frame(float dt)
    {
        _current = this;
        Time.Advance(dt);
        RunMainThreadQueue();
        _collectAtEndOfFrame |= Scenes.HasPending && CollectAfterSceneSwitch;
        Scenes.ProcessPending();
        Input.ApplySynthetic();
        Events.Process(this, Input);
        RunStarts();
        _updating.Clear();
        _updating.AddRange(_components);
        for (int i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { c.InternalUpdate(); }
            catch (Exception ex) { Failed(c, ex); }
        }
        Scheduler.Tick(endOfFrame: false);
        Tweens.Tick();
        _updating.Clear();
        _updating.AddRange(_components);
        for (int i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c.IsActiveAndEnabled || !c.Started) continue;
            try { c.InternalLateUpdate(); }
            catch (Exception ex) { Failed(c, ex); }
        }
        _updating.Clear();
        Audio.Update();
    }

    /// <summary>After drawing: end-of-frame sequences, then the one-frame input is cleared.</summary>
    public void EndFrame()
    {
        Scheduler.Tick(endOfFrame: true);
        Input.EndFrame();
        _components.RemoveAll(c => c.IsDestroyed || !c.IsActiveAndEnabled);
        if (_collectAtEndOfFrame)
        {
            _collectAtEndOfFrame = false;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    void RunStarts()
    {
        // Start may enable more components; those start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Safe(c, c.InternalStart);
        }
        _pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    void RunMainThreadQueue()
    {
        Action[] work;
        lock (_mainThreadGate)
        {
            if (_mainThread.Count == 0) return;
            work = _mainThread.ToArray();
            _mainThread.Clear();
        }
        foreach (var a in work)
        {
            try { a(); }
            catch (Exception ex) { Log.Error($"Queued work failed: {ex}"); }
        }
    }

    void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception ex) { Failed(c, ex); }
    }

    void Failed(Component c, Exception ex) => Log.Error($"{c}: {ex}");

    // ---- lookups across the loaded scenes ----

    /// <summary>An active node by name anywhere in the loaded scenes, or by path when the name holds '/'.</summary>
    public Node? Find(string nameOrPath)
    {
        foreach (var s in Scenes.AllScenes)
        {
            if (nameOrPath.Contains('/'))
            {
                var n = s.Find(nameOrPath);
                if (n != null && n.ActiveInHierarchy) return n;
                continue;
            }
            foreach (var r in s.Roots)
                foreach (var n in r.SelfAndDescendants())
                    if (n.Name == nameOrPath && n.ActiveInHierarchy) return n;
        }
        return null;
    }

    /// <summary>A node by path from a scene root, active or not ("Canvas/Popup/btn_Yes").</summary>
    public Node? FindPath(string path)
    {
        foreach (var s in Scenes.AllScenes)
        {
            var n = s.Find(path);
            if (n != null) return n;
        }
        return null;
    }

    /// <summary>First enabled component of the type on an active node of the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var s in Scenes.AllScenes)
            foreach (var r in s.Roots)
            {
                var c = r.GetComponentInChildren<T>();
                if (c is Component { IsActiveAndEnabled: true }) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in Scenes.AllScenes)
            foreach (var r in s.Roots)
                list.AddRange(r.GetComponentsInChildren<T>().Where(c => c is Component { IsActiveAndEnabled: true }));
        return list;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Components being destroyed look their game up through Current.
        var previous = _current;
        _current = this;
        foreach (var s in Scenes.AllScenes.ToArray()) s.DestroyAll();
        Log.Dispose();
        (Settings as IDisposable)?.Dispose();
        _state.Clear();
        _current = ReferenceEquals(previous, this) ? null : previous;
    }
}
