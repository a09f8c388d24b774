using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

/// <summary>What the board shows a player without changing a rule.</summary>
public class BoardFeedbackTests
{
    [Theory]
    [InlineData(1, true)]    // full, another colour on top: refused
    [InlineData(2, false)]   // empty: accepted
    [InlineData(0, false)]   // the lifted tube itself: put down, nothing refused
    public void ARefusedPourShakesTheLiftedTubeAndThenItRestsAsBefore(int target, bool refused)
    {
        using var b = Board.Of(4, ["bbba", "cbaa"], empty: 1);
        b.Tap(0);
        b.Host.StepSeconds(0.3f);
        b.Tap(target);
        float most = 0;
        for (int i = 0; i < 12; i++)
        {
            b.Host.Step();
            if (b.Tube(0).mStatus is status.Non) most = MathF.Max(most, MathF.Abs(b.Tube(0).Node.Rotation));
        }
        if (refused) Assert.True(most > 2, $"the refused tube tilted at most {most:F1} degrees");
        else Assert.True(most < 0.01f, $"a tube that was not refused tilted {most:F1} degrees");
        b.Settle();
        b.Host.StepSeconds(0.5f);
        Assert.Equal(0, b.Tube(0).Node.Rotation, 3);
        Assert.Equal(refused || target == 0 ? "bbba" : "a", b.Layers(0));
        Assert.Equal(-1, b.Gm.mSelectCylinder);
    }
}
