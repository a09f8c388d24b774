using System.Collections;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// A cup with two liquids that tips over until it lies on its side and lets them run out. The liquids are
/// made from <see cref="mWaterTemplate"/> under the cup's mask a second after start; its button starts it again.
/// </summary>
public class PourWater : Component
{
    public static readonly Color YELLOW = new(0.99609375f, 0.890625f, 0f, 1f);
    public static readonly Color RED = new(0.99609375f, 0.0078125f, 0f, 1f);
    /// <summary>Where the liquids are made, bottom first, and their colours.</summary>
    public static readonly Vector2[] WATER_POS = [new(0, -111), new(0, -51)];
    public static readonly Color[] WATER_COLOR = [YELLOW, RED];
    public const float START_DELAY = 1;
    public const float START_Y = -121;
    public const float TILT_SPEED = 100;
    public const float TARGET_ANGLE = -90;
    public const float POUR_SPEED = 0.5f;
    /// <summary>Past this tilt the cup slows down and the liquids run faster.</summary>
    public const float SLOW_ANGLE = -80;
    public const float SLOW_TILT_SPEED = 8;
    public const float SLOW_POUR_SPEED = 3;
    /// <summary>The liquids stay level down to this tilt.</summary>
    public const float LEVEL_LIMIT = -85;
    /// <summary>The liquids start moving past this tilt.</summary>
    public const float MOVE_FROM = -5;
    public const float RISE_FACTOR = 0.5f;
    public const float DRAIN_SPEED = 25;

    /// <summary>The tilting cup (its pivot is the lip).</summary>
    public Node? mCup;
    /// <summary>The masked room inside the cup that holds the liquids.</summary>
    public Node? mMask;
    public NodeTemplate? mWaterTemplate;

    public readonly List<Node> mWaters = new();
    public Node? mWave;
    public bool mStart;
    // the liquids sit at (x, y) plus where they were made, measured from the start height
    public float x;
    public float y = START_Y;
    public float rotation;
    public float speed = TILT_SPEED;
    public float target = TARGET_ANGLE;
    public float pourSpeed = POUR_SPEED;

    protected override void Start() => StartCoroutine(Begin());

    IEnumerator Begin()
    {
        if (mMask != null && mWaterTemplate != null)
            for (int i = 0; i < WATER_POS.Length; i++)
            {
                var water = mWaterTemplate.Build();
                water.SetParent(mMask);
                // each liquid reaches down to the cup's bottom; the lower one is drawn over the upper
                water.SetAsFirstSibling();
                water.LocalPosition = WATER_POS[i];
                foreach (var img in water.GetComponentsInChildren<Image>(includeInactive: true)) img.Color = WATER_COLOR[i];
                mWaters.Add(water);
            }
        if (mWaters.Count > 0 && mWaters[0].ChildCount > 0) mWave = mWaters[0].GetChild(0);
        yield return new WaitForSeconds(START_DELAY);
        OnClick();
    }

    public void OnClick()
    {
        y = START_Y;
        rotation = 0;
        speed = TILT_SPEED;
        target = TARGET_ANGLE;
        x = 0;
        pourSpeed = POUR_SPEED;
        mWave?.SetActive(false);
        mStart = true;
        Apply(levelWaters: true);
    }

    protected override void Update()
    {
        if (!mStart) return;
        float dt = Game.Time.DeltaTime;
        bool level = false;
        if (rotation > target)
        {
            rotation = MathF.Max(target, rotation - speed * dt);
            if (rotation < SLOW_ANGLE)
            {
                speed = SLOW_TILT_SPEED;
                pourSpeed = SLOW_POUR_SPEED;
            }
            level = rotation >= LEVEL_LIMIT;
            if (rotation < MOVE_FROM)
            {
                x += speed * pourSpeed * dt;
                y += speed * RISE_FACTOR * dt;
            }
        }
        else x += DRAIN_SPEED * dt;
        Apply(level);
    }

    void Apply(bool levelWaters)
    {
        if (mCup != null) mCup.Rotation = rotation;
        for (int i = 0; i < mWaters.Count && i < WATER_POS.Length; i++)
        {
            mWaters[i].LocalPosition = new Vector2(x, y - START_Y) + WATER_POS[i];
            if (levelWaters) mWaters[i].Rotation = -rotation;
        }
    }
}
