/*
 * Builds nodes and adds ready-configured components to them. Canvas, Child and Stretched make and
 * attach nodes, Image and Label dress a given node, and Button and Blocker combine these steps.
 * The new node or component is returned so the caller can adjust it further.
 */
using System.Numerics;
using Vexlo.Engine.Text;

namespace Vexlo.Engine.UI;

/// <summary>Small helpers for building layouts in code.</summary>
public static class Ui
{
    /// <summary>A full-canvas root for a scene.</summary>
    public static Node Canvas(Scene scene, string name = "Canvas")
    {
        var root = new Node(name);
        root.Stretch();
        scene.AddRoot(root);
        return root;
    }

    public static Node Child(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name).Place(anchor, position, size);
        n.SetParent(parent);
        return n;
    }

    public static Node Stretched(Node parent, string name, float inset = 0)
    {
        var n = new Node(name).Stretch(inset, inset, inset, inset);
        n.SetParent(parent);
        return n;
    }

    /// <summary>
    /// Raycasts are off by default, so a decorative image does not take the pointer from what lies
    /// beneath it.
    /// </summary>
    public static Image Image(Node node, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        // A sprite with any border is drawn sliced; a null or borderless one keeps the component's
        // own default type.
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    public static Label Label(Node node, string text, float size, Color? color = null, TextAlign align = TextAlign.MiddleCenter, string font = "Default")
    {
        var l = node.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.MaxSize = size;
        l.Color = color ?? Color.White;
        l.Alignment = align;
        l.Font = font;
        return l;
    }

    /// <summary>A button: an image that takes taps, an optional label child "Text", and the click action.</summary>
    public static Button Button(Node node, Sprite? sprite, Color? color, string? text, float textSize, Action? onClick, Color? textColor = null)
    {
        // The image must be a raycast target: EventSystem only finds nodes through such a graphic,
        // then climbs from the hit to the button.
        Image(node, sprite, color, raycast: true);
        var b = node.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (text != null)
        {
            var t = Stretched(node, "Text", 8);
            var l = Label(t, text, textSize, textColor ?? Color.White);
            l.AutoSize = true;
        }
        return b;
    }

    /// <summary>A full-screen element that swallows every tap under it.</summary>
    public static Image Blocker(Node parent, string name = "Blocker", Color? color = null)
    {
        var n = Stretched(parent, name);
        // Even a clear image is hit by raycasts. It covers only what is drawn before it, so add it
        // after the nodes it should block and before those that stay usable. Its hits still bubble
        // to handlers on its ancestors.
        return Image(n, null, color ?? Color.Clear, raycast: true);
    }
}
