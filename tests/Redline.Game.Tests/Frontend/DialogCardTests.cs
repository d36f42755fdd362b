using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

/// <summary>A dialog's card hides what lies behind it: text under a see-through card reads as a ghost through it.</summary>
public class DialogCardTests
{
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.CarGarage)]
    [InlineData(SceneNames.Level)]
    [InlineData(SceneNames.Test1)]
    [InlineData(SceneNames.TimedChallenge)]
    public void Every_dialog_card_is_solid(string sceneName)
    {
        var h = new Harness(new GameOptions { AdsMode = "never", Headless = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(sceneName);
        h.Step(2);
        var cards = new List<string>();
        foreach (var o in h.Scene.Objects)
        {
            // A dialog: a scrim over the whole window, above the screen, with a card in its middle.
            if (o.Widget is not Panel { Anchor: Anchor.Stretch, Layer: > 0 } || o.Transform.Parent is not null)
            {
                continue;
            }
            foreach (var child in o.Transform.Children)
            {
                if (child.Owner.Widget is Panel { Anchor: Anchor.Center } card)
                {
                    cards.Add(child.Owner.Name);
                    Assert.True(card.Color.A == 255, $"{child.Owner.Name} in {sceneName} lets {255 - card.Color.A}/255 of what is behind it through");
                }
            }
        }
        Assert.NotEmpty(cards);
    }
}
