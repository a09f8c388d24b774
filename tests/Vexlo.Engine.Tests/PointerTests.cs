/*
 * Drives pointer and keyboard input through a headless host and checks which controls react. Board
 * builds the shared scene, and its buttons append their names to a list, so a test reads both the
 * number and the order of clicks. Input goes in through host helpers such as TapPoint and Drag, or
 * straight into Game.Input when several events must fall in one frame. Events take effect when the
 * host steps, which is why the tests that press and release by hand step after each change. The
 * last two tests build scenes of their own, for masks and for text entry.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Engine.Tests;

public class PointerTests
{
    /// <summary>A canvas with two overlapping buttons ("under" then "over") and a scroller holding a third.</summary>
    static HeadlessHost Board(List<string> clicks, Action<Node>? extra = null) => Hosts.WithScene(s =>
    {
        var canvas = Ui.Canvas(s);
        // Spans 200 units to either side of the centre. "over" covers 0 to 200 on the right, so
        // +100 hits both buttons and -150 only this one.
        Ui.Button(Ui.Child(canvas, "under", new(0.5f, 0.5f), Vector2.Zero, new(400, 400)), null, Color.White, null, 20, () => clicks.Add("under"));
        Ui.Button(Ui.Child(canvas, "over", new(0.5f, 0.5f), new(100, 0), new(200, 200)), null, Color.White, null, 20, () => clicks.Add("over"));
        var list = Ui.Child(canvas, "list", new(0.5f, 0.1f), Vector2.Zero, new(800, 200));
        Ui.Image(list, null, Color.White, raycast: true);
        // Sits on the list and not on the item, so a drag that begins on the item has to reach its
        // parent to be counted.
        list.AddComponent<DragCounter>();
        Ui.Button(Ui.Child(list, "item", new(0.5f, 0.5f), Vector2.Zero, new(100, 100)), null, Color.White, null, 20, () => clicks.Add("item"));
        // Runs last, so whatever it adds to the canvas becomes the latest sibling and lies on top
        // of the buttons.
        extra?.Invoke(canvas);
    });

    sealed class DragCounter : Component, IDragHandler
    {
        public int Drags;
        public void OnDrag(PointerEventData e) => Drags++;
    }

    /// <summary>
    /// The middle of a 1080 x 1920 canvas, where children anchored at (0.5, 0.5) with no offset are
    /// centred.
    /// </summary>
    static Vector2 Center => new(540, 960);

    [Fact]
    public void TheTopmostTargetTakesTheTap()
    {
        var clicks = new List<string>();
        using var host = Board(clicks);
        host.TapPoint(Center + new Vector2(100, 0));   // inside both: the later sibling is on top
        host.TapPoint(Center + new Vector2(-150, 0));  // only inside "under"
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    /// <summary>Presses (d) and releases (u) at "over" (o), "under" (n) or the empty canvas (e), delivered as one
    /// frame's event sequence, the way the window delivers what happened between two frames; a '/' starts the
    /// next frame.</summary>
    [Theory]
    [InlineData("do uo", "over")]
    [InlineData("do uo dn un", "over under")]
    [InlineData("dn un do uo dn un", "under over under")]
    [InlineData("do / uo", "over")]
    [InlineData("do un", "")]
    [InlineData("de uo do uo", "over")]
    [InlineData("do / uo do / uo", "over over")]
    public void EveryPressAndReleaseOfAFrameCountsOnceInOrder(string frames, string expected)
    {
        var clicks = new List<string>();
        using var host = Board(clicks);
        var at = new Dictionary<char, Vector2>
        {
            ['o'] = Center + new Vector2(100, 0), ['n'] = Center + new Vector2(-150, 0), ['e'] = new(60, 1800),
        };
        foreach (var frame in frames.Split('/'))
        {
            // Starts false in each frame, and the frame's last event decides it: "do / uo" ends
            // the first frame held and the second released.
            bool held = false;
            foreach (var ev in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                host.Game.Input.AddPointerEvent(at[ev[1]], ev[0] == 'd');
                // Position and PointerHeld describe only how the frame ends. After "do uo" the
                // pointer is up again, as if nothing had happened, so the click can come only from
                // the queued events.
                host.Game.Input.PointerPosition = at[ev[1]];
                held = ev[0] == 'd';
            }
            host.Game.Input.PointerHeld = held;
            host.Step();
        }
        // An extra frame without events, in which a click that was handled twice or late would
        // show up.
        host.Step();
        Assert.Equal(expected, string.Join(" ", clicks));
    }

    [Theory]
    [InlineData("blocker", 0)]
    [InlineData("group without raycasts", 1)]
    [InlineData("non-interactable group", 0)]
    [InlineData("invisible image that takes no taps", 1)]
    public void ThingsOnTopDecideWhetherATapGetsThrough(string cover, int expected)
    {
        var clicks = new List<string>();
        using var host = Board(clicks, canvas =>
        {
            switch (cover)
            {
                case "blocker": Ui.Blocker(canvas); break;
                case "group without raycasts":
                    var g = Ui.Stretched(canvas, "g");
                    // The image inside asks for raycasts, but the group's setting overrules it, so
                    // the tap goes through to "over".
                    g.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                    Ui.Image(Ui.Stretched(g, "img"), null, Color.White, raycast: true);
                    break;
                case "non-interactable group":
                    // A control that is switched off still takes the tap: the result is no click
                    // at all, not a click on "under" behind it.
                    canvas.FindChild("over")!.AddComponent<CanvasGroup>().Interactable = false;
                    break;
                default: Ui.Image(Ui.Stretched(canvas, "deco"), null, Color.White, raycast: false); break;
            }
        });
        host.TapPoint(Center + new Vector2(100, 0));
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void PressAndReleaseMustBeOnTheSameControl()
    {
        var clicks = new List<string>();
        using var host = Board(clicks);
        host.PointerDown(Center + new Vector2(100, 0));
        host.Step();
        // Both points lie on a button, yet neither may fire: "over" saw no release and "under" saw
        // no press.
        host.PointerUp(Center + new Vector2(-150, 0));
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void DraggingAListCancelsTheClickOfTheItemUnderThePointer()
    {
        var clicks = new List<string>();
        using var host = Board(clicks);
        var item = host.Node("Canvas/list/item").WorldBounds.Center;
        host.Drag(item, item + new Vector2(0, 60), frames: 6);
        Assert.Empty(clicks);
        Assert.True(host.Game.FindObjectOfType<DragCounter>()!.Drags > 0);
        // The cancelled click belongs to that one drag; a plain tap afterwards must work again.
        host.TapPoint(item);
        Assert.Equal(new[] { "item" }, clicks);
    }

    [Fact]
    public void MasksClipHitsToTheirRectangle()
    {
        var clicks = new List<string>();
        using var host = Hosts.WithScene(s =>
        {
            var canvas = Ui.Canvas(s);
            var view = Ui.Child(canvas, "view", new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
            view.AddComponent<RectMask>();
            // The button reaches 400 units from the centre and the mask only 100, so a tap at 300
            // tests the mask and not the button's own edge.
            Ui.Button(Ui.Child(view, "wide", new(0.5f, 0.5f), Vector2.Zero, new(800, 100)), null, Color.White, null, 20, () => clicks.Add("wide"));
        });
        host.TapPoint(Center + new Vector2(300, 0)); // on the button but outside the mask
        host.TapPoint(Center);
        Assert.Equal(new[] { "wide" }, clicks);
    }

    [Fact]
    public void InputFieldTakesTypingWhileFocused()
    {
        string? ended = null;
        using var host = Hosts.WithScene(s =>
        {
            var canvas = Ui.Canvas(s);
            var n = Ui.Child(canvas, "field", new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
            Ui.Image(n, null, Color.White, raycast: true);
            var f = n.AddComponent<InputField>();
            f.ContentType = ContentType.IntegerNumber;
            f.CharacterLimit = 5;
            f.TextComponent = Ui.Label(Ui.Stretched(n, "Text"), "", 30);
            f.Placeholder = Ui.Label(Ui.Stretched(n, "Placeholder"), "Stage No.", 30);
            f.OnEndEdit.AddListener(t => ended = t);
        });
        var field = host.Node("Canvas/field").GetComponent<InputField>()!;
        // Typed before any tap, so the text must be dropped and not saved up for when the field
        // gets focus.
        host.Type("12");
        Assert.Equal("", field.Text); // not focused yet
        Assert.True(host.IsShown("Canvas/field/Placeholder"));
        host.Tap("Canvas/field");
        Assert.False(host.IsShown("Canvas/field/Placeholder")); // the caret stands where the placeholder was
        // The letter is refused by the integer content type and does not use up the limit of five:
        // 1, 2, 3, 4, 5 are kept and 678 is cut off.
        host.Type("12a345678");
        Assert.Equal("12345", field.Text);
        Assert.False(host.IsShown("Canvas/field/Placeholder"));
        host.PressKey(Key.Backspace);
        // Enter ends the edit: the listener receives the text left after the backspace, "1234",
        // and the field loses focus.
        host.PressKey(Key.Enter);
        Assert.Equal("1234", ended);
        Assert.False(field.IsFocused);

        // emptied and left, the field asks again
        host.Tap("Canvas/field");
        // Four presses for the four characters left. The field is then empty but still focused, so
        // the placeholder stays hidden until Enter.
        for (int i = 0; i < 4; i++) host.PressKey(Key.Backspace);
        Assert.False(host.IsShown("Canvas/field/Placeholder"));
        host.PressKey(Key.Enter);
        Assert.True(host.IsShown("Canvas/field/Placeholder"));
    }
}
