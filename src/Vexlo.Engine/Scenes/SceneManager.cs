namespace Vexlo.Engine;

/// <summary>Scenes are built by registered builders and loaded by name, asynchronously: a load requested in one
/// frame happens at the start of the next. Objects marked to survive scene switches live in a persistent scene.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> _builders = new();
    readonly List<Scene> _loaded = new();
    readonly List<(AsyncOperation op, Action work)> _pending = new();
    readonly Game _game;

    internal SceneManager(Game game)
    {
        _game = game;
        Persistent = new Scene("DontDestroyOnLoad", game, persistent: true) { IsLoaded = true };
    }

    public Scene Persistent { get; }

    /// <summary>Loaded scenes, oldest first, without the persistent one.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    public int SceneCount => _loaded.Count;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>The scene loaded last, or the persistent scene when none is loaded.</summary>
    public Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : Persistent;

    /// <summary>How many scenes <see cref="AliveSceneAt"/> numbers: the loaded ones and the persistent one.</summary>
    public int AliveSceneCount => _loaded.Count + 1;

    /// <summary>The scenes of <see cref="AllScenes"/> by number (the persistent one last), without an enumerator.</summary>
    public Scene AliveSceneAt(int index) => index < _loaded.Count ? _loaded[index] : Persistent;

    /// <summary>All scenes whose objects are alive, the persistent one last.</summary>
    public IEnumerable<Scene> AllScenes
    {
        get
        {
            foreach (var s in _loaded) yield return s;
            yield return Persistent;
        }
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new AsyncOperation();
        _pending.Add((op, () =>
        {
            if (mode == LoadSceneMode.Single)
                foreach (var s in _loaded.ToArray()) Unload(s);
            var scene = new Scene(name, _game) { IsLoaded = true };
            _loaded.Add(scene);
            builder(scene);
            _game.Log.Info($"scene loaded: {name}");
        }));
        return op;
    }

    /// <summary>Starts unloading a scene; null when it is the only loaded scene (the engine keeps one).</summary>
    public AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (!_loaded.Contains(scene) || _loaded.Count <= 1) return null;
        var op = new AsyncOperation();
        _pending.Add((op, () => Unload(scene)));
        return op;
    }

    void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        scene.DestroyAll();
        scene.IsLoaded = false;
    }

    /// <summary>Runs requests made in earlier frames; called by the game at the start of a frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (op, work) in batch)
        {
            work();
            op.Complete();
        }
    }

    public bool HasPending => _pending.Count > 0;

    public Scene? GetSceneByName(string name) => _loaded.LastOrDefault(s => s.Name == name);
}
