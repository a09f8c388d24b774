/*
 * Turns a tween's linear progress into eased progress along a chosen curve; each curve starts at 0
 * and ends at 1.
 */
namespace Vexlo.Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic, InOutSine, OutBack }

public static class Easing
{
    /// <summary>The ease every tween gets unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // OutBack overshoots before settling: t = 0.5 gives 1 - 0.338 + 0.425, about 1.09, so a
        // result can exceed 1 although t cannot.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}
