using System.Collections;

namespace Vexlo.Engine;

/// <summary>
/// Behaviour attached to a node. Lifecycle: Awake once when added; OnEnable/OnDisable as the node becomes
/// active or inactive (and the component enabled); Start once before the first Update; Update and LateUpdate
/// every frame while active; OnDestroy once. Sequences started here stop when the node is deactivated or destroyed.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    bool _active;          // OnEnable has run and OnDisable has not
    internal bool Started;
    internal bool Awoken;

    public Node Node { get; private set; } = null!;
    public bool IsDestroyed { get; private set; }
    public string Name => Node.Name;

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => _active;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && Node.ActiveInHierarchy) InternalActivate();
            else if (!value) InternalDeactivate();
        }
    }

    /// <summary>The game of this component's scene; a component not yet in a scene has the thread's current game.</summary>
    protected Game Game => OwnGame ?? Game.Current;

    Game? OwnGame => Node?.Scene?.Game ?? Game.CurrentOrNull;

    internal void Attach(Node node) => Node = node;

    internal void InternalAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Awake();
    }

    internal void InternalActivate()
    {
        if (_active || IsDestroyed) return;
        // Awake runs when the node is first active, whether or not the component is enabled.
        InternalAwake();
        if (!_enabled || _active || IsDestroyed) return;
        _active = true;
        OwnGame?.Register(this);
        OnEnable();
    }

    internal void InternalDeactivate()
    {
        if (!_active) return;
        _active = false;
        OwnGame?.Scheduler.StopOwner(this);
        OnDisable();
    }

    internal void InternalDestroy()
    {
        if (IsDestroyed) return;
        InternalDeactivate();
        IsDestroyed = true;
        OwnGame?.Scheduler.StopOwner(this);
        OnDestroy();
        Node.RemoveComponent(this);
    }

    internal void InternalUpdate() => Update();
    internal void InternalLateUpdate() => LateUpdate();

    internal void InternalStart()
    {
        Started = true;
        Start();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Removes this component from its node.</summary>
    public void Destroy() => InternalDestroy();

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a sequence owned by this component. Refused (returns a finished handle) when inactive.</summary>
    public Sequence StartCoroutine(IEnumerator routine)
    {
        if (!_active)
        {
            OwnGame?.Log.Warning($"Sequence not started: '{Node.Path}' is inactive.");
            return Sequence.Finished;
        }
        return Game.Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Sequence? sequence) => sequence?.Stop();

    public void StopAllCoroutines() => OwnGame?.Scheduler.StopOwner(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component stops first.</summary>
    public Sequence Invoke(Action action, float seconds) => StartCoroutine(Delayed(action, seconds));

    static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GetType().Name} on {(Node == null ? "?" : Node.Path)}";
}
