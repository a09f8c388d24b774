/*
 * Plays two pouring illustration cards on a headless host and checks their motion frame by frame:
 * a cup that pours one layer per start into a glass, and a two-liquid cup that tips by itself and
 * drains. Each test gets its own host from Scene, finds the card's component, and then steps
 * frames or runs until a state is reached. Many expected values are read from the components' own
 * constants and tables, while layer counts and the two-liquid cup's positions are written out
 * here, so changing those means changing the tests too.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.puzzle;

/// <summary>
/// An Assert.Equal with a third number compares rounded to that many decimals, because those values
/// add up from per-frame float steps. One without it demands the exact value, so a motion has to
/// land on its target and not merely come close.
/// </summary>
public class IllustrationTests
{
    /// <summary>A scene holding one illustration card built by <paramref name="build"/>.</summary>
    static HeadlessHost Scene(Func<Node, Node> build)
    {
        // The scene must be registered before it is loaded, and the step after loading lets the
        // card exist when the tests look up its component. The caller owns the returned host and
        // disposes it.
        var host = TestGame.Bare();
        host.Game.Scenes.Register("IllustrationTest", scene => build(Ui.Canvas(scene)));
        host.Game.Scenes.LoadSceneAsync("IllustrationTest");
        host.Step();
        return host;
    }

    /// <summary>
    /// Turns speeds per second into the distance or angle expected of a single frame.
    /// </summary>
    const float Dt = HeadlessHost.FrameLength;

    static void AssertAt(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void EachStartPoursTheTopLayerAndTheNextStartTheOneBelow()
    {
        using var host = Scene(PourIllustrations.BuildCup);
        var cup = host.Game.FindObjectOfType<CupScript>()!;
        // size is the index of the top layer, not a count: 3 means four layers, 0 to 3.
        Assert.Equal(3, cup.size);
        host.Step(30);
        AssertAt(CupScript.REST_POS, cup.Node.LocalPosition, "untouched cup");   // waits for a start

        // the fifth start finds the cup empty: size stays at 0
        int[] poured = [3, 2, 1, 0, 0];
        // The third pour leaves 0 with layer 0 still in the cup, and the fourth leaves 0 with
        // nothing in it, so size alone cannot tell the last layer from an empty cup; IsEmpty is
        // checked for that at the end.
        int[] sizeAfter = [2, 1, 0, 0, 0];
        for (int k = 0; k < poured.Length; k++)
        {
            int s = poured[k];
            cup.AnimationStart();
            Assert.Equal(-cup.mWaterAngle[s], cup.mTargetAngle);
            // Tilting runs towards negative angles, so the slow stretch begins 10 degrees before
            // the target: a layer angle of 60 would give a target of -60 and a slow angle of -50.
            Assert.Equal(10 - cup.mWaterAngle[s], cup.mSlowAngle);
            host.RunUntil(() => cup.mEnd, 6, $"end of pour {k}");

            // the layer left over the lip once the cup was fully tilted
            Assert.Equal(-cup.mWaterAngle[s], cup.Node.Rotation);
            AssertAt(CupScript.POUR_POS, cup.Node.LocalPosition, "pouring place");
            Assert.False(cup.mWater[s].ActiveSelf);
            Assert.True(cup.mWater[s].LocalPosition.X > CupScript.POUR_OUT_X);
            Assert.True(cup.mWater[s].LocalPosition.Y < cup.basePosY[s]);
            for (int i = 0; i < s; i++)
            {
                Assert.True(cup.mWater[i].ActiveSelf, $"layer {i} kept in pour {k}");
                // slid straight towards where it settles in the tilted cup, and (nearly) got there
                Vector2 from = new(0, cup.basePosY[i]), to = new(cup.PosX[s][i], cup.PosY[s][i]), at = cup.mWater[i].LocalPosition;
                // The two partial distances add up to the whole only when the layer lies on the
                // straight line between start and settling place; any sideways drift makes the sum
                // larger.
                Assert.Equal(Vector2.Distance(from, to), Vector2.Distance(from, at) + Vector2.Distance(at, to), 2);
                Assert.True(Vector2.Distance(at, to) < 0.1f * Vector2.Distance(from, to), $"layer {i} in pour {k} at {at}");
                Assert.Equal(0, cup.mWater[i].Rotation + cup.Node.Rotation, 3);   // level
            }
            Assert.Equal(sizeAfter[k], cup.size);

            // The next start is made only from rest, so every pour begins with an upright cup at
            // its resting place.
            host.RunUntil(() => cup.IsResting, 6, $"return after pour {k}");
            Assert.Equal(0, cup.Node.Rotation);
            AssertAt(CupScript.REST_POS, cup.Node.LocalPosition, "rest");
            for (int i = 0; i < s; i++)
            {
                AssertAt(new Vector2(0, cup.OrignalPosY[i]), cup.mWater[i].LocalPosition, $"layer {i} back after pour {k}");
                Assert.Equal(0, cup.mWater[i].Rotation, 3);
            }
        }
        Assert.True(cup.IsEmpty);

        // the card's button fills the empty cup again and pours from the top
        Assert.True(host.Tap("btn_restart"));
        Assert.All(cup.mWater, w => Assert.True(w.ActiveSelf));
        host.RunUntil(() => cup.mEnd, 6);
        Assert.False(cup.mWater[3].ActiveSelf);
        // Refilling puts size back to 3 and the pour that follows takes it to 2.
        Assert.Equal(2, cup.size);
    }

    [Fact]
    public void TheCupFliesOverAndTiltsAtItsSpeedsAndTheGlassFillsBehindItsWave()
    {
        using var host = Scene(PourIllustrations.BuildCup);
        var cup = host.Game.FindObjectOfType<CupScript>()!;
        var glass = cup.mWaterScript!;
        var wave = glass.mWave!;
        var fill = glass.mWater!;
        // The second round starts with the glass full from the first, which proves that a start
        // resets it.
        for (int round = 0; round < 2; round++)
        {
            cup.AnimationStart();
            // reset: empty, wave below, waiting for the cup
            Assert.Equal(0, fill.FillAmount);
            Assert.Equal(WaterScript.WAVE_START_Y, wave.LocalPosition.Y);
            Assert.Equal(WaterScript.START_SPEED, glass.speed);
            Assert.False(glass.start);
            Assert.False(cup.mLine!.ActiveSelf);

            float lastWave = wave.LocalPosition.Y, lastFill = 0, lastRot = 0;
            var lastPos = cup.Node.LocalPosition;
            // The 360-frame limit keeps a stalled fill from looping forever; the check for a full
            // glass after the loop then fails.
            for (int frame = 0; frame < 60 * 6 && fill.FillAmount < 1; frame++)
            {
                host.Step();
                if (!cup.mEnd)
                {
                    // flies over at 450 a second and tilts at 100 degrees a second, 10 for the last 10
                    float moved = Vector2.Distance(lastPos, cup.Node.LocalPosition);
                    // The arriving step is left out because it may be shorter than a full one.
                    if (Vector2.Distance(cup.Node.LocalPosition, CupScript.POUR_POS) > 0.01f) Assert.Equal(CupScript.MOVE_SPEED * Dt, moved, 2);
                    // The step that reaches the target is skipped for the same reason. The
                    // expected speed is picked by the angle before the step, since that is where
                    // the frame began.
                    if (cup.rotation > cup.mTargetAngle)
                        Assert.Equal((lastRot < cup.mSlowAngle ? CupScript.SLOW_TILT_SPEED : CupScript.TILT_SPEED) * Dt, lastRot - cup.rotation, 3);
                }
                (lastPos, lastRot) = (cup.Node.LocalPosition, cup.rotation);
                bool there = Vector2.Distance(cup.Node.LocalPosition, CupScript.POUR_POS) < 0.01f;
                // The glass starts in the frame the cup arrives, and stays started after the pour
                // ends, when the cup leaves that place again.
                Assert.Equal(there || cup.mEnd, glass.start);
                float y = wave.LocalPosition.Y;
                Assert.True(y >= lastWave && y <= WaterScript.WAVE_TOP_Y, $"wave {y} after {lastWave}");
                Assert.True(fill.FillAmount >= lastFill && fill.FillAmount <= 1);
                // no water behind a wave that is still low
                if (y <= WaterScript.FILL_FROM_Y) Assert.Equal(0, fill.FillAmount);
                (lastWave, lastFill) = (y, fill.FillAmount);
            }
            Assert.Equal(1, fill.FillAmount);
            // The fill can be complete before the wave reaches its top, so the wave gets extra
            // time, which also shows that neither runs past its limit.
            host.StepSeconds(0.5f);
            Assert.Equal(WaterScript.WAVE_TOP_Y, wave.LocalPosition.Y);
            Assert.Equal(1, fill.FillAmount);
            // The next round takes its first rotation difference from 0, so the cup must be
            // upright again.
            host.RunUntil(() => cup.IsResting, 6);
        }
    }

    [Fact]
    public void TheTwoLiquidCupTipsOverToItsTargetAngleAndStopsThere()
    {
        using var host = Scene(PourIllustrations.BuildPourWater);
        var pour = host.Game.FindObjectOfType<PourWater>()!;
        host.Step();
        Assert.Equal(2, pour.mWaters.Count);
        Assert.All(pour.mWaters, w => Assert.Equal(pour.mMask, w.Parent));
        AssertAt(new Vector2(0, -111), pour.mWaters[0].LocalPosition, "yellow made");
        AssertAt(new Vector2(0, -51), pour.mWaters[1].LocalPosition, "red made");
        Assert.Equal(PourWater.YELLOW, pour.mWaters[0].GetComponent<Image>()!.Color);
        Assert.Equal(PourWater.RED, pour.mWaters[1].GetComponent<Image>()!.Color);
        Assert.Same(pour.mWaters[0].GetChild(0), pour.mWave);
        Assert.Equal(0, pour.mCup!.Rotation);   // waits a second before tipping

        for (int round = 0; round < 2; round++)
        {
            host.RunUntil(() => pour.mStart && pour.rotation < 0, 2);
            Assert.False(pour.mWave!.ActiveSelf);
            host.RunUntil(() => pour.rotation <= PourWater.TARGET_ANGLE, 4);
            Assert.Equal(PourWater.TARGET_ANGLE, pour.mCup.Rotation);
            // the liquids stopped levelling at -85 degrees
            Assert.All(pour.mWaters, w => Assert.InRange(w.Rotation, 84.8f, 85f));
            // Remembered to measure one second of draining at the final angle: x must grow by
            // DRAIN_SPEED while y stays put, and both liquids must move together.
            float x = pour.mWaters[0].LocalPosition.X, y = pour.mWaters[0].LocalPosition.Y;
            host.StepSeconds(1);
            Assert.Equal(PourWater.TARGET_ANGLE, pour.mCup.Rotation);
            Assert.Equal(PourWater.DRAIN_SPEED, pour.mWaters[0].LocalPosition.X - x, 1);
            Assert.Equal(y, pour.mWaters[0].LocalPosition.Y, 3);
            Assert.Equal(pour.mWaters[0].LocalPosition.X, pour.mWaters[1].LocalPosition.X, 3);

            // the button sets it upright with the liquids where they were made
            Assert.True(host.Tap("btn_restart"));
            // The ranges allow for a little tipping and sliding already done when the tap returns.
            Assert.True(pour.rotation > -5);
            Assert.InRange(pour.mWaters[0].LocalPosition.Y, -111, -110);
            Assert.InRange(pour.mWaters[1].LocalPosition.Y, -51, -50);
        }
    }
}
