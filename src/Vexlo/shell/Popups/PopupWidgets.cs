using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Pieces the dialog templates are built from.</summary>
public static class PopupWidgets
{
    /// <summary>A full-screen popup root that starts hidden, with the dimmed blocker behind everything.
    /// A dimmer named "bg" is a button, so registering the popup lets a tap outside the panel close it.</summary>
    public static Node Root(string name, bool tapOutsideCloses)
    {
        var root = new Node(name).Stretch();
        root.SetActive(false);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<PopupTransition>();
        var dim = Ui.Stretched(root, tapOutsideCloses ? "bg" : "Dim");
        Ui.Image(dim, null, PopupArt.Dim, raycast: true);
        if (tapOutsideCloses)
        {
            var b = dim.AddComponent<Button>();
            b.PressScale = 1;
            b.PressedColor = Color.White;
        }
        return root;
    }

    /// <summary>The rounded panel "content" in the middle of the screen.</summary>
    public static Node Panel(Node root, Vector2 size, float y = 0)
    {
        var content = Ui.Child(root, "content", new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        var sprite = PopupArt.Load(PopupArt.Panel);
        Ui.Image(content, sprite, sprite == null ? PopupArt.PanelFallback : Color.White, raycast: true);
        return content;
    }

    /// <summary>A label whose font follows the language each time it is shown.</summary>
    public static Label Text(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float maxSize, Color color,
        TextAlign align = TextAlign.MiddleCenter, float minSize = 26)
    {
        var node = Ui.Child(parent, name, anchor, pos, size);
        var l = Ui.Label(node, "", maxSize, color, align);
        l.AutoSize = true;
        l.MinSize = minSize;
        l.MaxSize = maxSize;
        node.AddComponent<LanguageFontChange>();
        return l;
    }

    /// <summary>A candy button from the kit (or a flat colour when the picture is missing).</summary>
    public static Button KitButton(Node parent, string name, string sprite, Color fallback, Vector2 pos, Vector2 size)
    {
        var node = Ui.Child(parent, name, new Vector2(0.5f, 0.5f), pos, size);
        var s = PopupArt.Load(sprite);
        return Ui.Button(node, s, s == null ? fallback : Color.White, null, 0, null);
    }

    /// <summary>The label inside a kit button, lifted a little above the button's lower lip.</summary>
    public static Label ButtonText(Button button, float maxSize = 52)
    {
        var t = new Node("Text").Stretch(36, 22, 36, 10);
        t.SetParent(button.Node);
        var l = Ui.Label(t, "", maxSize, Color.White);
        l.AutoSize = true;
        l.MinSize = 22;
        l.Wrap = false;
        // one word on a button: its letters sit in the middle whatever the script
        l.CentreInk = true;
        t.AddComponent<LanguageFontChange>();
        return l;
    }

    /// <summary>A white icon centred on a kit button.</summary>
    public static Image ButtonIcon(Button button, IconShape shape, float size)
    {
        var n = Ui.Child(button.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(size, size));
        return Ui.Image(n, PopupArt.Icon(shape), Color.White);
    }
}
