/*
 * Checks that a widget whose own layer is 0 is still drawn in the overlay pass when its panel has
 * a high layer, by comparing effective layers and then the collected drawing order.
 */
using Redline.Desktop.Rendering;
using Redline.Game.Frontend;
using Redline.Platform.Widgets;

namespace Redline.Desktop.Tests;

public class WidgetLayerTests
{
    [Fact]
    public void Children_of_a_high_layer_panel_draw_in_its_pass_not_beneath_it()
    {
        var app = TinyScene.Create();
        app.Boot("first");
        var scene = app.Runtime.Scenes.Current!;
        var panel = UiKit.LoadingPanel(scene);
        panel.Show();
        var caption = scene.FindByName("LoadingPanelCaption")!.Widget!;
        Assert.Equal(0, caption.Layer);
        Assert.True(WidgetRenderer.EffectiveLayer(caption) >= WidgetRenderer.OverlayLayer);
        // The control case: a widget outside the panel stays at 0.
        Assert.Equal(0, WidgetRenderer.EffectiveLayer(scene.FindByName("status")!.Widget!));
        // The drawing order agrees: the caption comes after its panel.
        var order = app.Runtime.Ui.CollectVisible().ConvertAll(v => v.Widget);
        Assert.True(order.IndexOf(caption) > order.IndexOf(panel.Widget!));
    }
}
