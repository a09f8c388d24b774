namespace Vexlo.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root nodes.</summary>
public sealed class Scene
{
    readonly List<Node> _roots = new();

    internal Scene(string name, Game game, bool persistent = false)
    {
        Name = name;
        Game = game;
        IsPersistent = persistent;
    }

    public string Name { get; }
    /// <summary>The game this scene belongs to: its components are updated, and their sequences run, by it alone.</summary>
    public Game Game { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Adds a root node (with everything already built under it) to the scene.</summary>
    public Node AddRoot(Node node)
    {
        bool was = node.ActiveInHierarchy;
        node.Detach();
        _roots.Add(node);
        node.SetSceneRecursive(this);
        if (!was && node.ActiveInHierarchy) node.PropagateActive(true);
        return node;
    }

    public Node CreateRoot(string name) => AddRoot(new Node(name));

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    /// <summary>A node by path from the roots ("Canvas/Popup/btn_Yes"); the first segment names a root.</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    internal void DestroyAll()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
    }

    public override string ToString() => Name;
}
