/*
 * Shortcut methods that start tweens on nodes, graphics and canvas groups. Each hands the running
 * game's tween manager a target object, a getter, a setter, an end value and a duration, then
 * returns the tween. Movement, scale, rotation and size use the node as target, while fades and
 * colour changes use the component itself.
 */
using System.Numerics;

namespace Vexlo.Engine;

/// <summary>The usual shortcuts: move, scale, rotate and fade over a duration with the default ease.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Looked up on each access, so a shortcut goes to the game that is current when it is called.
    /// </summary>
    static TweenManager T => Game.Current.Tweens;

    /// <summary>Moves the pivot to a canvas position.</summary>
    public static Tween DOMove(this Node n, Vector2 world, float duration) => T.To(n, () => n.Position, v => n.Position = v, world, duration);

    public static Tween DOLocalMove(this Node n, Vector2 local, float duration) => T.To(n, () => n.LocalPosition, v => n.LocalPosition = v, local, duration);

    public static Tween DOAnchorPos(this Node n, Vector2 anchored, float duration) => T.To(n, () => n.AnchoredPosition, v => n.AnchoredPosition = v, anchored, duration);

    public static Tween DOScale(this Node n, Vector2 scale, float duration) => T.To(n, () => n.LocalScale, v => n.LocalScale = v, scale, duration);

    public static Tween DOScale(this Node n, float scale, float duration) => n.DOScale(new Vector2(scale, scale), duration);

    public static Tween DORotate(this Node n, float degrees, float duration) => T.To(n, () => n.Rotation, v => n.Rotation = v, degrees, duration);

    public static Tween DOSize(this Node n, Vector2 size, float duration) => T.To(n, () => n.SizeDelta, v => n.SizeDelta = v, size, duration);

    /// <summary>
    /// Only alpha is written back; red, green and blue are reread at each step, so colour changes
    /// made during the fade survive.
    /// </summary>
    public static Tween DOFade(this UI.Graphic g, float alpha, float duration) =>
        T.To(g, () => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration);

    public static Tween DOFade(this UI.CanvasGroup g, float alpha, float duration) =>
        T.To(g, () => g.Alpha, a => g.Alpha = a, alpha, duration);

    public static Tween DOColor(this UI.Graphic g, Color to, float duration)
    {
        // The tween runs a plain 0 to 1 progress. The getter stores the starting colour as a side
        // effect, so it must run before the setter blends: at p = 0.5 the colour is halfway
        // between from and to.
        Color from = default;
        var tw = T.To(g, () => { from = g.Color; return 0f; }, p => g.Color = Color.Lerp(from, to, p), 1f, duration);
        return tw;
    }

    public static int DOKill(this Node n, bool complete = false) => T.KillTarget(n, complete);
}
