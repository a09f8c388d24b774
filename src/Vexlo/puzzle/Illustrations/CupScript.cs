using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// A cup of up to four layers that carries itself over a glass, tilts and pours its top layer into it, then
/// goes back; the next start pours the next layer down. Sits on the cup node, whose pivot is the pouring lip;
/// the layers are children of the cup (bottom first) and keep level while it tilts.
/// </summary>
public class CupScript : Component
{
    public static readonly Vector2 REST_POS = new(-130, 109);
    public static readonly Vector2 POUR_POS = new(147, 262);
    public const float MOVE_SPEED = 450;
    public const float TILT_SPEED = 100;
    public const float SLOW_TILT_SPEED = 10;
    public const float SLOW_TILT_RANGE = 10;
    /// <summary>How far the poured layer slides before it is gone.</summary>
    public const float POUR_OUT_X = 30;
    public const float RETURN_SLIDE_FACTOR = 1.5f;

    // by size, the index of the layer being poured (0 = the last one, poured furthest over)
    public readonly float[] mPourPos = [-35, -28, -18, -10];
    public readonly float[] mWaterAngle = [90, 84, 77, 67];
    public readonly float[] basePosY = [30, 90, 150, 210];
    public readonly float[] OrignalPosY = [30, 90, 150, 210];
    public readonly float[] PourSpeed = [36, 25, 18, 18];
    public readonly float[] AngleSpeed = [24, 22, 17, 15];
    // where the layers below the poured one settle while the cup is tilted
    public readonly float[][] PosX = [[0, 0, 0], [37, 0, 0], [20, 15, 0], [10, 8, 6]];
    public readonly float[][] PosY = [[0, 0, 0], [32, 0, 0], [15, 75, 0], [15, 75, 135]];

    public WaterScript? mWaterScript;
    /// <summary>The falling stream under the lip.</summary>
    public Node? mLine;
    /// <summary>The layers, bottom first; each one's first child is its wave.</summary>
    public Node[] mWater = [];

    public int size = 3;
    public float speed = 50;
    public float rotation;
    public float mTargetAngle;
    public float mSlowAngle;
    public bool mStart;
    public bool mEnd;
    int mPoured;

    /// <summary>Back at rest after a pour (or never started).</summary>
    public bool IsResting => !mStart || (mEnd && At(Node.LocalPosition, REST_POS) && rotation == 0 && LowerLayersBack());

    /// <summary>Every layer has been poured.</summary>
    public bool IsEmpty => mWater.All(w => !w.ActiveSelf);

    public void AnimationStart()
    {
        mStart = true;
        mEnd = false;
        mLine?.SetActive(false);
        rotation = 0;
        speed = TILT_SPEED;
        mTargetAngle = -mWaterAngle[size];
        mSlowAngle = SLOW_TILT_RANGE - mWaterAngle[size];
        Node.LocalPosition = REST_POS;
        for (int i = 0; i < mWater.Length; i++)
        {
            mWater[i].LocalPosition = new Vector2(0, basePosY[i]);
            mWater[i].Rotation = 0;
        }
        Node.Rotation = 0;
        // the stream and the glass take the colour of the layer about to leave
        if (size < mWater.Length && mWater[size].GetComponent<Image>() is { } top)
        {
            if (mLine?.GetComponent<Image>() is { } line) line.Color = top.Color;
            mWaterScript?.SetColor(top.Color);
        }
        mWaterScript?.Reset();
    }

    /// <summary>Shows every layer again and makes the top one the next to pour.</summary>
    public void Refill()
    {
        foreach (var w in mWater)
        {
            w.SetActive(true);
            Wave(w)?.SetActive(false);
        }
        size = mWater.Length - 1;
    }

    protected override void Update()
    {
        if (!mStart || mWater.Length == 0) return;
        float dt = Game.Time.DeltaTime;
        if (!mEnd) Pour(dt);
        else Return(dt);
    }

    void Pour(float dt)
    {
        Node.LocalPosition = MoveTowards(Node.LocalPosition, POUR_POS, MOVE_SPEED * dt);
        if (At(Node.LocalPosition, POUR_POS))
        {
            mLine?.SetActive(true);
            if (mWaterScript != null) mWaterScript.start = true;
        }

        if (rotation > mTargetAngle)
        {
            if (rotation < mSlowAngle) speed = SLOW_TILT_SPEED;
            rotation = MathF.Max(mTargetAngle, rotation - speed * dt);
            Node.Rotation = rotation;
        }

        var top = mWater[size];
        if (rotation < mPourPos[size])
        {
            float d = PourSpeed[size] * dt;
            top.LocalPosition += new Vector2(d, -d);
            Wave(top)?.SetActive(true);
        }

        for (int i = 0; i < size; i++)
        {
            var w = mWater[i];
            w.LocalPosition = MoveTowards(w.LocalPosition, new Vector2(PosX[size][i], PosY[size][i]), AngleSpeed[size] * dt);
            if (-rotation <= mWaterAngle[size]) w.Rotation = -rotation;
        }

        if (rotation <= mTargetAngle && top.LocalPosition.X > POUR_OUT_X)
        {
            top.SetActive(false);
            mLine?.SetActive(false);
            mEnd = true;
            mPoured = size;
            size = Math.Max(0, size - 1);
        }
    }

    void Return(float dt)
    {
        Node.LocalPosition = MoveTowards(Node.LocalPosition, REST_POS, MOVE_SPEED * dt);
        if (rotation < 0)
        {
            rotation = MathF.Min(0, rotation + TILT_SPEED * dt);
            Node.Rotation = rotation;
        }
        float slide = RETURN_SLIDE_FACTOR * AngleSpeed[mPoured] * dt;
        for (int i = 0; i < mPoured; i++)
        {
            var w = mWater[i];
            w.LocalPosition = MoveTowards(w.LocalPosition, new Vector2(0, OrignalPosY[i]), slide);
            w.Rotation = -rotation;
        }
    }

    bool LowerLayersBack()
    {
        for (int i = 0; i < mPoured; i++)
            if (!At(mWater[i].LocalPosition, new Vector2(0, OrignalPosY[i]))) return false;
        return true;
    }

    // positions go through the rectangle transform, so allow for rounding
    static bool At(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-6f;

    static Node? Wave(Node layer) => layer.ChildCount > 0 ? layer.GetChild(0) : null;

    /// <summary>Steps from a point towards a target by at most maxStep, landing on it exactly.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }
}
