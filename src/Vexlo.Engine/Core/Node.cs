/*
 * Keeps the tree side of a node: parent and child links, scene membership, the active flag,
 * components, and lookups by name, path or type. SetActive and SetParent compare ActiveInHierarchy
 * before and after the change and call PropagateActive when it differs, so components hear of real
 * transitions and not of flag changes under an inactive parent. A new parent also hands its scene
 * down the whole subtree. Destroy deactivates first, then destroys from the leaves up, and unlinks
 * last. Nothing here takes a lock, so one thread at a time must work on a tree.
 */
using System.Numerics;

namespace Vexlo.Engine;

/// <summary>
/// A named object in a scene: ordered children (sibling order is drawing order), an active flag, a rectangle
/// transform and components. Coordinates are canvas units with y pointing up; a node's local origin is its pivot.
/// </summary>
public sealed partial class Node
{
    readonly List<Node> _children = new();
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    string _name;

    public Node(string name = "Node")
    {
        _name = name;
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>False for an object that was destroyed or whose scene has been unloaded.</summary>
    public bool IsAlive => !IsDestroyed && Scene is { IsLoaded: true };

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// The answer is worked out by asking up the chain, so one inactive or destroyed ancestor turns
    /// off everything below it. A node without a parent also needs a scene to count as active.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? Scene != null);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Under an inactive parent both readings are false, so just the flag changes and takes
        // effect when the parent is activated.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    internal void PropagateActive(bool active)
    {
        // Copies are walked because a component's callback may add or remove components or
        // children, which would break a loop over the live lists. A node's own components are told
        // before its children's.
        foreach (var c in _components.ToArray())
        {
            if (active) c.InternalActivate();
            else c.InternalDeactivate();
        }
        // A child switched off by its own flag is inactive before and after, so its whole subtree
        // is skipped.
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.PropagateActive(active);
    }

    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        // The node is removed before clamping, so index is its final position: with children A, B,
        // C, moving A to 1 gives B, A, C. Clamping to the shortened list lets int.MaxValue mean
        // last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this node under <paramref name="parent"/> (last child). With keepWorld the world position stays put.</summary>
    public void SetParent(Node? parent, bool keepWorld = false)
    {
        // A cycle would make the walks up through Parent, such as IsDescendantOf, run forever.
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under itself or its descendant.");
        // Position and activity depend on the current ancestors, so both are read before Detach.
        // Just the pivot's position is restored later; scale and rotation stay local and can look
        // different under the new parent.
        var world = keepWorld ? Position : default;
        bool wasActive = ActiveInHierarchy;
        Detach();
        if (parent != null)
        {
            parent._children.Add(this);
            Parent = parent;
            SetSceneRecursive(parent.Scene);
        }
        if (keepWorld) Position = world;
        bool now = ActiveInHierarchy;
        if (wasActive != now) PropagateActive(now);
    }

    /// <summary>
    /// Unlinks the node from its parent or from the scene's roots, without touching the Scene field
    /// or telling components; SetParent and Destroy deal with activity themselves.
    /// </summary>
    internal void Detach()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else Scene?.RemoveRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public Node AddChild(string name)
    {
        var n = new Node(name);
        n.SetParent(this);
        return n;
    }

    /// <summary>Direct child by name (first match), or null.</summary>
    public Node? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Descendant by a path of child names separated by '/', e.g. "content/btn_back"; inactive nodes included.</summary>
    public Node? Find(string path)
    {
        // walked over spans: animation clips look their curves' nodes up every frame
        Node? cur = this;
        // For "content/btn_back" the first pass takes "content" and leaves "btn_back"; the second
        // finds no slash, takes the remainder and empties rest. Empty parts are skipped, so "a//b"
        // equals "a/b" and an empty path returns this node. Where siblings share a name the first
        // one is followed, without trying the others.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            cur = cur.FindChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    Node? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>First descendant (depth first) with the name, or null.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        // The children are copied when the walk reaches this node, so a caller may move or destroy
        // nodes while enumerating.
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (component.Node != null) throw new InvalidOperationException("Component already belongs to a node.");
        component.Attach(this);
        // Listed before activation, so code run by InternalActivate can already find the component
        // through GetComponent.
        _components.Add(component);
        if (ActiveInHierarchy) component.InternalActivate();
        return component;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        return AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The walk starts with this node itself and goes parent before child, so a match here wins
        // over one further down.
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            foreach (var c in n._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Destroys the node, its children and components at once (their sequences and tweens stop).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Components are deactivated while the tree is still linked and no node in it is marked
        // destroyed.
        if (ActiveInHierarchy) PropagateActive(false);
        DestroyRecursive();
        Detach();
    }

    void DestroyRecursive()
    {
        // Children go before their parent's components, and IsDestroyed is set after the node's
        // own components are gone. Just the top node is detached by Destroy; those below keep
        // their Parent link.
        foreach (var c in _children.ToArray()) c.DestroyRecursive();
        foreach (var c in _components.ToArray()) c.InternalDestroy();
        IsDestroyed = true;
        Game.CurrentOrNull?.Tweens.KillTarget(this);
    }

    public override string ToString() => Path;
}
