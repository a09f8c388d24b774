using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Hangs the falling stream of a pouring tube from the lip its liquid leaves by (the lower corner of the
/// turned mouth) and aims it at the floor of its receiver, so every stream starts at its own tube whatever
/// the tilt and side. The clip only shows, lengthens and thins the stream.
/// </summary>
public sealed class PourStream : Component
{
    CylinderScript? _tube;

    protected override void Start() => _tube = Node.GetComponent<CylinderScript>();

    protected override void LateUpdate()
    {
        var t = _tube;
        if (t?.mWaterLine is not { } line || t.mTilt == null || !line.Node.ActiveSelf) return;
        var (top, angle) = Place(t.mTilt.LocalMatrix, t.mCylinder?.Rotation ?? 0, Node.WorldMatrix, t.mStreamTarget);
        line.Node.LocalPosition = top;
        line.Node.Rotation = angle;
    }

    /// <summary>The lip in the tube's own space: the lower corner of the mouth once the tube is turned.</summary>
    public static Vector2 Lip(Matrix3x2 tilt, float holderRotation)
    {
        var corners = new[] { new Vector2(-TubeGeometry.InteriorWidth / 2, 0), new Vector2(TubeGeometry.InteriorWidth / 2, 0) };
        var turn = Matrix3x2.CreateRotation(holderRotation * MathF.PI / 180) * tilt;
        var a = Vector2.Transform(corners[0], turn);
        var b = Vector2.Transform(corners[1], turn);
        return a.Y < b.Y ? a : b;
    }

    /// <summary>Top and turn (degrees) of a stream from the lip towards a canvas point.</summary>
    public static (Vector2 Top, float Angle) Place(Matrix3x2 tilt, float holderRotation, Matrix3x2 tubeWorld, Vector2 target)
    {
        var lip = Lip(tilt, holderRotation);
        if (!Matrix3x2.Invert(tubeWorld, out var inv)) return (lip, 0);
        var d = Vector2.Transform(target, inv) - lip;
        // the stream hangs down from its top: turn its downward axis onto the direction
        float angle = d.LengthSquared() < 1 ? 0 : MathF.Atan2(d.X, -d.Y) * 180 / MathF.PI;
        return (lip, angle);
    }
}
