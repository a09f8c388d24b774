using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Screens;

/// <summary>One button as a player sees it: where it is, what covers it, and how the crawler names it.</summary>
sealed record SeenButton(Node Node, string Path, string Family, Vector2 Probe, bool Backdrop);

/// <summary>
/// What a player sees of a settled game: the scene, the board and its interface, the shown popups, the back
/// stack, the buttons on the top layer and a fingerprint of everything drawn (texts, pictures, what is shown).
/// </summary>
sealed class ScreenState
{
    public required string Scene { get; init; }
    public required object SceneInstance { get; init; }
    public required bool BoardShown { get; init; }
    public required IReadOnlyList<string> ShownPopups { get; init; }
    /// <summary>The back stack's records of dialogs still shown, oldest first.</summary>
    public required IReadOnlyList<string> BackStack { get; init; }
    /// <summary>What the newest record brings back when it closes (the menu, the board camera), if anything.</summary>
    public required string? TopActive { get; init; }
    public required IReadOnlyList<SeenButton> Buttons { get; init; }
    public required IReadOnlyDictionary<string, string> Fingerprint { get; init; }
    public required int DeviceEffects { get; init; }
    public required bool Quit { get; init; }

    /// <summary>The screen as a place: the same key means the same screen.</summary>
    public string Key => $"{Scene}|board:{BoardShown}|popups:{string.Join(",", ShownPopups)}|stack:{string.Join(",", BackStack)}";

    /// <summary>A name for reports: the top popup, else the board or the scene.</summary>
    public string Title => ShownPopups.Count > 0 ? ShownPopups[^1] + (BoardShown ? " over the board" : "")
        : BoardShown ? "the board" : Scene;

    /// <summary>The board is there to play: its scene, its camera and interface shown, no dialog over it.</summary>
    public bool IsHome => Scene == SceneNames.Game && BoardShown && ShownPopups.Count == 0;

    public static ScreenState Read(HeadlessHost host)
    {
        var game = host.Game;
        var popups = game.FindObjectOfType<PopupManager>();
        var layer = popups?.Canvas_Popup is { IsAlive: true } l ? l : null;
        var camera = popups?.InGameCamera;
        var ui = popups?.Canvas_UI;
        var shown = layer == null ? new List<string>()
            : layer.Children.Where(c => PopupTransition.IsShown(c) && Blocks(c)).Select(c => c.Name).ToList();
        // the records of dialogs still shown: those of dialogs that hid themselves are skipped by the back key
        var live = popups == null ? new List<BackPopup>() : popups.PopupQueue.Reverse().Where(r => r.popup.IsAlive && PopupTransition.IsShown(r.popup)).ToList();
        var device = host.Device!;
        return new ScreenState
        {
            Scene = game.Scenes.ActiveScene.Name,
            SceneInstance = game.Scenes.ActiveScene,
            BoardShown = camera is { ActiveInHierarchy: true } && ui is { ActiveInHierarchy: true },
            ShownPopups = shown,
            BackStack = live.Select(r => r.popup.Name).ToList(),
            TopActive = live.Count > 0 ? live[^1].active?.Name : null,
            Buttons = TopLayerButtons(game),
            Fingerprint = Print(game),
            DeviceEffects = device.OpenedUrls.Count + device.ClipboardTexts.Count + device.Vibrations.Count + (device.QuitCalled ? 1 : 0),
            Quit = device.QuitCalled,
        };
    }

    /// <summary>A child of the popup layer that a player would call a screen: it draws or takes input somewhere
    /// (the loading spinner and empty holders do not count while they hold nothing shown).</summary>
    static bool Blocks(Node popup) => popup.SelfAndDescendants().Any(n => n.ActiveInHierarchy && n.GetComponent<Graphic>() is { IsActiveAndEnabled: true });

    /// <summary>Every shown node in drawing order, which is also the order of hit-testing (the last drawn wins).</summary>
    public static List<Node> DrawOrder(Game game)
    {
        var list = new List<Node>();
        void Walk(Node n)
        {
            if (!n.ActiveSelf) return;
            if (n.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g && (!g.BlocksRaycasts || g.Alpha <= 0.001f)) return;
            list.Add(n);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var scene in game.Scenes.AllScenes)
            foreach (var root in scene.Roots) Walk(root);
        return list;
    }

    /// <summary>Where a player taps a button: its centre, or near the corner of a backdrop whose centre the panel in
    /// front of it covers.</summary>
    public static Vector2 Probe(Game game, Node n)
    {
        var b = n.WorldBounds;
        return CoversCanvas(game, n) ? new Vector2(b.X + 24, b.Y + 24) : b.Center;
    }

    static bool CoversCanvas(Game game, Node n)
    {
        var b = n.WorldBounds;
        var c = game.CanvasRect;
        return b.X <= c.X + 1 && b.Y <= c.Y + 1 && b.X + b.Width >= c.X + c.Width - 1 && b.Y + b.Height >= c.Y + c.Height - 1;
    }

    /// <summary>The buttons a player can see: shown, interactable, on the canvas and inside their list's mask,
    /// drawn above the last thing that covers the whole canvas and takes input (a dialog's dimmed backdrop, a
    /// full-screen panel, the board's background).</summary>
    static List<SeenButton> TopLayerButtons(Game game)
    {
        var order = DrawOrder(game);
        int floor = TopLayerStart(game, order);
        var result = new List<SeenButton>();
        for (int i = floor; i < order.Count; i++)
        {
            var n = order[i];
            if (n.GetComponent<Button>() is not { IsActiveAndEnabled: true } b || !b.IsInteractable) continue;
            if (!n.ActiveInHierarchy || Faded(n)) continue;
            var bounds = n.WorldBounds;
            if (bounds.Width < 1 || bounds.Height < 1) continue;
            bool backdrop = CoversCanvas(game, n);
            var probe = Probe(game, n);
            if (!InsideMasks(n, probe)) continue;
            result.Add(new SeenButton(n, PathOf(n), FamilyOf(n), probe, backdrop));
        }
        return result;
    }

    /// <summary>Where the top layer begins in the drawing order: the last shown thing that covers the whole canvas
    /// and takes input. What is drawn before it is under a dialog or a full-screen panel.</summary>
    public static int TopLayerStart(Game game, List<Node> order)
    {
        int floor = 0;
        for (int i = 0; i < order.Count; i++)
            if (order[i].GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } && CoversCanvas(game, order[i])) floor = i;
        return floor;
    }

    public static bool Faded(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0.02f }) return true;
        return false;
    }

    static bool InsideMasks(Node n, Vector2 p)
    {
        for (var a = n.Parent; a != null; a = a.Parent)
            if (a.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !a.WorldBounds.Contains(p)) return false;
        return true;
    }

    /// <summary>A path that finds the same node again in a replay: names from the scene root, with the index among
    /// same-named siblings where a name repeats.</summary>
    public static string PathOf(Node n)
    {
        var parts = new List<string>();
        for (var p = n; p != null; p = p.Parent)
        {
            var siblings = p.Parent?.Children ?? (IReadOnlyList<Node>?)p.Scene?.Roots ?? [];
            int same = 0, index = 0;
            foreach (var s in siblings)
            {
                if (s.Name != p.Name) continue;
                if (s == p) index = same;
                same++;
            }
            parts.Add(same > 1 ? $"{p.Name}[{index}]" : p.Name);
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>Finds the node of a path written by <see cref="PathOf"/> in the active game.</summary>
    public static Node? Resolve(Game game, string path)
    {
        var parts = path.Split('/');
        foreach (var scene in game.Scenes.AllScenes)
        {
            var node = Pick(scene.Roots, parts[0]);
            for (int i = 1; node != null && i < parts.Length; i++) node = Pick(node.Children, parts[i]);
            if (node != null) return node;
        }
        return null;
    }

    static Node? Pick(IReadOnlyList<Node> nodes, string part)
    {
        int bracket = part.IndexOf('[', StringComparison.Ordinal);
        string name = bracket < 0 ? part : part[..bracket];
        int index = bracket < 0 ? 0 : int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var n in nodes)
            if (n.Name == name && index-- == 0) return n;
        return null;
    }

    /// <summary>Buttons of one kind share a family: the tubes of a board, the stage buttons of the list, the rows
    /// of a board. The crawler taps one of a family and checks the reach of all.</summary>
    static string FamilyOf(Node n)
    {
        if (n.GetComponentInParent<CylinderScript>() != null) return "tube";
        if (n.GetComponentInParent<ButtonManager>() is { } stage) return PathOf(stage.Node.Parent!) + "/*stage";
        var path = PathOf(n);
        return System.Text.RegularExpressions.Regex.Replace(path, @"\[\d+\]", "[*]");
    }

    /// <summary>What is drawn, by node: shown or not, its text, its picture and colour. Positions are left out, so
    /// a bobbing hand is no change; a text, a picture or a node appearing is.</summary>
    static Dictionary<string, string> Print(Game game)
    {
        var print = new Dictionary<string, string>();
        foreach (var n in DrawOrder(game))
        {
            if (!n.ActiveInHierarchy || Faded(n)) continue;
            var sb = new StringBuilder("on");
            foreach (var c in n.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case Label l: sb.Append("|t:").Append(l.ShownText); break;
                    case Image i: sb.Append("|i:").Append(i.Sprite?.Name).Append(':').Append(i.Color.ToString()).Append(':').Append(Math.Round(i.FillAmount, 2)); break;
                    case Button b: sb.Append("|b:").Append(b.IsInteractable); break;
                }
            }
            print[PathOf(n) + "#" + RuntimeHelpers.GetHashCode(n.Scene)] = sb.ToString();
        }
        return print;
    }

    /// <summary>The keys whose value differs between two prints (or that only one of them has).</summary>
    public static HashSet<string> Changed(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        var changed = new HashSet<string>();
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) changed.Add(k);
        foreach (var k in b.Keys)
            if (!a.ContainsKey(k)) changed.Add(k);
        return changed;
    }
}
