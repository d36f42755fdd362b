/*
 * Checks how each picture quality preset sizes the drawn world for a given window, and which
 * presets get a shadow map and a longer texture reach.
 */
using Redline.Desktop.Rendering;
using Redline.Game.State;

namespace Redline.Desktop.Tests;

public class RenderLevelsTests
{
    /// <summary>
    /// The last case shows the limit is a pixel count, not a width: 1280 x 720 is 921,600, the
    /// window has 1,500,000, so both sides shrink by about 0.784 to 2351 x 391, fractions dropped.
    /// </summary>
    [Theory]
    [InlineData(PictureQuality.Low, 1920, 1080, 1280, 720)]
    [InlineData(PictureQuality.Low, 1280, 720, 1280, 720)]
    [InlineData(PictureQuality.Medium, 1920, 1080, 1600, 900)]
    [InlineData(PictureQuality.Medium, 1280, 720, 1280, 720)]
    [InlineData(PictureQuality.High, 3840, 2160, 3840, 2160)]
    [InlineData(PictureQuality.Low, 3000, 500, 2351, 391)]
    public void A_big_window_draws_the_world_at_the_presets_pixels_and_keeps_its_shape(PictureQuality q, int w, int h, int ew, int eh)
    {
        var (vw, vh) = RenderLevels.For(q).ViewSize(w, h);
        Assert.Equal((ew, eh), (vw, vh));
        // Dropping fractions bends the shape slightly, here 6.013 against 6, hence the tolerance.
        Assert.InRange(vw / (float)vh / (w / (float)h), 0.99f, 1.01f);
    }

    [Fact]
    public void Only_the_highest_preset_has_the_shadow_map_and_an_unknown_one_reads_as_the_default()
    {
        Assert.False(RenderLevels.For(PictureQuality.Low).ShadowMap);
        Assert.False(RenderLevels.For(PictureQuality.Medium).ShadowMap);
        Assert.True(RenderLevels.For(PictureQuality.High).ShadowMap);
        Assert.Equal(PictureQuality.Medium, RenderLevels.For((PictureQuality)42).Quality);
        Assert.True(RenderLevels.For(PictureQuality.Low).TextureReach < RenderLevels.For(PictureQuality.Medium).TextureReach);
    }
}
