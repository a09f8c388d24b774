/*
 * Gives a bare host a safe area, loads a scene with one stretched panel carrying SafeArea, and
 * compares the panel's world bounds with that rectangle.
 */
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Shell;

public class SafeAreaTests
{
    [Theory]
    [InlineData(0, 0, 1080, 1920)]
    [InlineData(0, 96, 1080, 1728)]     // notch at the top, bar at the bottom
    [InlineData(60, 0, 960, 1860)]
    public void A_panel_with_the_component_covers_exactly_the_safe_area(float x, float y, float width, float height)
    {
        using var host = TestGame.Bare();
        // Set before the scene loads. In the second case 96 + 1728 = 1824, which leaves 96 of 1920
        // at the bottom.
        host.Game.Device.SafeArea = new RectF(x, y, width, height);
        host.Game.Scenes.Register("SafeAreaTest", scene => Ui.Stretched(Ui.Canvas(scene), "Panel").AddComponent<SafeArea>());
        host.Game.Scenes.LoadSceneAsync("SafeAreaTest");
        host.Step();
        var bounds = host.Node("Canvas/Panel").WorldBounds;
        Assert.Equal(x, bounds.X, 3);
        Assert.Equal(y, bounds.Y, 3);
        Assert.Equal(width, bounds.Width, 3);
        Assert.Equal(height, bounds.Height, 3);
    }
}
