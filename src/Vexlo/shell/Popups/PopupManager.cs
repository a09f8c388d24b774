using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>One opening on the back stack: the popup, what to show again when it closes, and what to call then.</summary>
public sealed class BackPopup
{
    public Node popup;
    public Node? active;
    public Action? callback;

    public BackPopup(Node popup, Node? active, Action? callback)
    {
        this.popup = popup;
        this.active = active;
        this.callback = callback;
    }
}

/// <summary>
/// Creates the dialogs from their templates under the popup layer, keeps the back stack of open ones, closes
/// them from their back button, their background or the back key, and offers the exit confirmation when
/// nothing is open. Placed in a scene by <see cref="Build"/>, it lives and dies with that scene.
/// </summary>
public partial class PopupManager : Singleton<PopupManager>
{
    /// <summary>Resource folder of the popup templates.</summary>
    public const string POPUP_FOLDER = "Popup/";
    public const string CANVAS_UI = "Canvas_UI";
    public const string CANVAS_POPUP = "Canvas_Popup";
    public const string IN_GAME_CAMERA = "InGameCamera";
    public const string POPUP_MENU = "Popup_Menu";

    static readonly string[] NoCloseNames = ["Popup_GameOver", "LeaveCancel", "DataSave"];

    public Node? Canvas_UI;
    public Node? Canvas_Popup;
    public Node? InGameCamera;
    public Node? PopupMunu;
    public Stack<BackPopup> PopupQueue = new();

    /// <summary>Adds the popup layer (with the loading bar) and the manager to a scene. Call it after the
    /// scene's other roots are built, so the layer draws above them and the manager finds them.</summary>
    public static PopupManager Build(Scene scene)
    {
        RegisterTemplates(Game.Current.Resources);
        var layer = Ui.Canvas(scene, CANVAS_POPUP);
        LodingBarSpinner.Build(layer);
        var holder = scene.CreateRoot(nameof(PopupManager));
        return holder.AddComponent<PopupManager>();
    }

    /// <summary>Registers the templates of the dialogs this layer owns.</summary>
    public static void RegisterTemplates(ResourceLoader res)
    {
        PopupArt.DeclareBorders(res);
        res.RegisterTemplate(POPUP_FOLDER + PopupBasic.NAME, PopupBasic.Build);
        res.RegisterTemplate(POPUP_FOLDER + PopupGameExit.NAME, PopupGameExit.Build);
        res.RegisterTemplate(POPUP_FOLDER + PopupLanguage.NAME, PopupLanguage.Build);
        ResultScreens.RegisterTemplates(res);
        PopupQuestChallenge.RegisterTemplates(res);
        OnlinePopups.RegisterTemplates(res);
        res.RegisterTemplate(POPUP_FOLDER + PopupShop.NAME, PopupShop.Build);
        res.RegisterTemplate(POPUP_FOLDER + PopCostumeBuyResult.NAME, PopCostumeBuyResult.Build);
        res.RegisterTemplate(POPUP_FOLDER + PopupTimeGoldReward.NAME, PopupTimeGoldReward.Build);
        res.RegisterTemplate(POPUP_FOLDER + PopupTip.NAME, PopupTip.Build);
        StageScript.RegisterTemplate(res);
        MenuPopups.RegisterTemplates(res);
    }

    protected override void Awake() => FindLayers();

    protected override void Update() => StartNotices.Of(Game).ShowNext(this);

    protected override void LateUpdate() => CoverBehind();

    /// <summary>Panels hidden because a dialog in front would show their edges round it, with the alpha each had.</summary>
    readonly Dictionary<Node, float> _covered = new();
    readonly List<Node> _uncover = new();

    /// <summary>A dialog over another hides the panel behind it while it is open, so that panel never shows its edges
    /// round the one in front; the dims stay, and the panel comes back as the dialog in front goes.</summary>
    void CoverBehind()
    {
        if (Canvas_Popup is not { IsAlive: true } layer) return;
        var children = layer.Children;
        Node? front = null;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var popup = children[i];
            var content = popup.FindChild("content");
            if (content == null) continue;
            bool shown = IsShown(popup);
            bool cover = shown && front != null && !Inside(content.WorldBounds, front.WorldBounds);
            if (cover && !_covered.ContainsKey(content))
            {
                var group = content.GetOrAddComponent<CanvasGroup>();
                _covered[content] = group.Alpha;
                group.Alpha = 0;
            }
            else if (!cover && _covered.Remove(content, out float alpha) && content.GetComponent<CanvasGroup>() is { } g) g.Alpha = alpha;
            // a tip explains what is behind it, so the screen behind stays in view
            if (shown && front == null && popup.Name != PopupTip.NAME && (popup.FindChild("bg") ?? popup.FindChild("Dim")) != null) front = content;
        }
        // panels of popups that are gone from the layer
        foreach (var node in _covered.Keys)
            if (!node.IsAlive) _uncover.Add(node);
        foreach (var node in _uncover) _covered.Remove(node);
        _uncover.Clear();
    }

    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>Looks up the scene's layers; done again for any that is missing or gone.</summary>
    void FindLayers()
    {
        if (Canvas_Popup is not { IsAlive: true }) Canvas_Popup = FindInScenes(CANVAS_POPUP);
        if (Canvas_UI is not { IsAlive: true }) Canvas_UI = FindInScenes(CANVAS_UI);
        if (InGameCamera is not { IsAlive: true }) InGameCamera = FindInScenes(IN_GAME_CAMERA);
        if (PopupMunu is not { IsAlive: true }) PopupMunu = Canvas_Popup?.FindChild(POPUP_MENU);
    }

    Node? FindInScenes(string name)
    {
        // this manager's own scene first, then any loaded one
        var own = Node.Scene;
        var scenes = own == null ? Game.Scenes.AllScenes : new[] { own }.Concat(Game.Scenes.AllScenes);
        foreach (var s in scenes)
            foreach (var root in s.Roots)
                foreach (var n in root.SelfAndDescendants())
                    if (n.Name == name) return n;
        return null;
    }

    public static bool IsShown(Node? node) => node != null && PopupTransition.IsShown(node);

    /// <summary>The popup layer's child of that name, created from its template the first time.</summary>
    public Node? PopupCreate(string name)
    {
        FindLayers();
        if (Canvas_Popup == null) return null;
        var existing = Canvas_Popup.FindChild(name);
        if (existing != null) return existing;
        var popup = Game.Resources.Instantiate(POPUP_FOLDER + name, Canvas_Popup);
        if (popup == null)
        {
            Debug.LogError($"No popup template '{POPUP_FOLDER + name}'");
            return null;
        }
        popup.Name = name;
        popup.LocalPosition = System.Numerics.Vector2.Zero;
        popup.LocalScale = System.Numerics.Vector2.One;
        popup.SizeDelta = System.Numerics.Vector2.Zero;
        return popup;
    }

    /// <summary>Whether a popup of that name exists or can be created.</summary>
    public bool HasPopup(string name)
    {
        FindLayers();
        return Canvas_Popup != null && (Canvas_Popup.FindChild(name) != null || Game.Resources.Exists(POPUP_FOLDER + name));
    }

    /// <summary>Registers an open popup on the back stack and points its back and background buttons at its closing.</summary>
    public void PopupClose(Node popup, Node? active = null, Action? callback = null)
    {
        PopupQueue.Push(new BackPopup(popup, active, callback));
        void Close()
        {
            if (PopupQueue.Count > 0) PopupQueue.Pop();
            PopupCloseClick(popup, active, callback);
        }
        foreach (var button in new[] { popup.Find("content/btn_back"), popup.FindChild("bg") })
        {
            var b = button?.GetComponent<Button>();
            if (b == null) continue;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(Close);
        }
    }

    /// <summary>Hides the popup, shows the active object again (with the board's interface when it is the board
    /// camera) and calls the callback.</summary>
    public void PopupCloseClick(Node popup, Node? active = null, Action? callback = null)
    {
        PopupTransition.Hide(popup);
        if (active != null)
        {
            PopupTransition.Show(active);
            if (active.Name == IN_GAME_CAMERA) Canvas_UI?.SetActive(true);
        }
        callback?.Invoke();
    }

    /// <summary>The back key: closes the newest registered popup still open, skipping records of popups closed
    /// some other way; a no-close popup, or nothing open at all, is answered with the exit confirmation.</summary>
    public void BackButtonPopupClose()
    {
        FindLayers();
        while (true)
        {
            if (PopupQueue.Count == 0)
            {
                if (Canvas_Popup != null)
                    foreach (var child in Canvas_Popup.Children)
                        if (IsShown(child) && !NoClosePop(child.Name)) return;
                Popup_GameExit();
                return;
            }
            var top = PopupQueue.Peek();
            if (NoClosePop(top.popup.Name))
            {
                Popup_GameExit();
                return;
            }
            PopupQueue.Pop();
            if (top.popup.IsAlive && IsShown(top.popup))
            {
                PopupCloseClick(top.popup, top.active, top.callback);
                return;
            }
        }
    }

    public static bool NoClosePop(string name)
    {
        foreach (var n in NoCloseNames)
            if (name.Contains(n, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True while any child of the popup layer is shown.</summary>
    public bool PopupActiveSelf()
    {
        FindLayers();
        return Canvas_Popup != null && Canvas_Popup.Children.Any(IsShown);
    }

    /// <summary>Hides every child of the popup layer; the back stack stays as it is.</summary>
    public void AllPopupClose()
    {
        FindLayers();
        if (Canvas_Popup == null) return;
        foreach (var child in Canvas_Popup.Children.ToArray()) PopupTransition.Hide(child);
    }

    /// <summary>Shows the loading bar on top of everything, or hides it.</summary>
    public void LodingBar(bool show)
    {
        FindLayers();
        var bar = Canvas_Popup?.FindChild(LodingBarSpinner.NAME);
        if (bar == null) return;
        bar.SetAsLastSibling();
        bar.SetActive(show);
    }
}
