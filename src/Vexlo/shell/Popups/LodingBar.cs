/*
 * Covers the screen with a dimmed layer that takes raycasts and runs a light round ten dots while
 * the game waits. Build makes the tree once, switched off; PopupManager.LodingBar later finds it
 * by NAME, brings it to the front and toggles it. While it is active, Update turns elapsed time
 * into a leading dot and styles the rest by their distance behind it.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The loading indicator "Loding_bar": a blocker over everything and a ring of dots chasing round.</summary>
public class LodingBarSpinner : Component
{
    public const string NAME = "Loding_bar";
    const int Dots = 10;
    const float Step = 0.075f;

    readonly List<Image> _dots = new();
    float _time;

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        _time += Game.Time.UnscaledDeltaTime;
        // One turn takes 10 * 0.075 = 0.75 s; at _time 0.8 the quotient 10.67 is cut to 10, so dot
        // 0 leads again.
        int lead = (int)(_time / Step) % Dots;
        for (int i = 0; i < _dots.Count; i++)
        {
            // the leading dot is brightest and largest; the ones behind it fade
            int behind = (lead - i + Dots) % Dots;
            // k falls from 1 at the lead to 0.1 nine dots behind, taking alpha from 1 to 0.28 and
            // scale from 1 to 0.64.
            float k = 1 - behind / (float)Dots;
            _dots[i].Color = _dots[i].Color with { A = 0.2f + 0.8f * k };
            _dots[i].Node.LocalScale = new Vector2(0.6f + 0.4f * k);
        }
    }

    /// <summary>Builds the hidden "Loding_bar" under the popup layer.</summary>
    public static Node Build(Node layer)
    {
        var root = Ui.Stretched(layer, NAME);
        root.SetActive(false);
        Ui.Image(root, null, PopupArt.Dim with { A = 0.45f }, raycast: true);
        var spinner = root.AddComponent<LodingBarSpinner>();
        var plate = Ui.Child(root, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 250));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        Ui.Image(plate, inner, new Color(0.22f, 0.17f, 0.40f, 0.92f)).BorderScale = 2;
        var ring = Ui.Child(plate, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        var dot = PopupArt.Icon(IconShape.Dot);
        for (int i = 0; i < Dots; i++)
        {
            // Starts at the top and steps 36 degrees clockwise, so the light runs clockwise as the
            // lead index rises.
            float a = MathF.PI / 2 - i * 2 * MathF.PI / Dots;
            var n = Ui.Child(ring, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 82, new Vector2(34, 34));
            spinner._dots.Add(Ui.Image(n, dot, Color.White));
        }
        return root;
    }
}
