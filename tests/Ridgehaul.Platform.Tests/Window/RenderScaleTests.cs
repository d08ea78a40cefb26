using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Window;

public class RenderScaleTests
{
    [Theory]
    // Full resolution is the window's own size, so the picture is drawn straight to it.
    [InlineData(1280, 720, 100, 1280, 720)]
    [InlineData(1281, 721, 100, 1281, 721)]
    [InlineData(1280, 720, 75, 960, 540)]
    [InlineData(1920, 1080, 50, 960, 540)]
    [InlineData(1366, 768, 85, 1161, 653)]
    // A value the file should not hold is taken in range and on a step.
    [InlineData(1280, 720, 10, 640, 360)]
    [InlineData(1280, 720, 300, 1280, 720)]
    [InlineData(1280, 720, 73, 960, 540)]
    // A window minimised to nothing stays as it is; a tiny one still has a pixel.
    [InlineData(0, 0, 50, 0, 0)]
    [InlineData(1, 1, 50, 1, 1)]
    public void The_3d_picture_is_the_window_size_times_the_scale(int width, int height, int percent, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), SceneRenderer.TargetSize(width, height, percent));
    }
}
