using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>Fits its panel to the screen's safe area, once, when created.</summary>
public class SafeArea : Component
{
    protected override void Awake() => Fit();

    public void Fit()
    {
        var safe = Game.Device.SafeArea;
        var screen = Game.CanvasRect.Size;
        Node.AnchorMin = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        Node.AnchorMax = new Vector2((safe.X + safe.Width) / screen.X, (safe.Y + safe.Height) / screen.Y);
    }
}
