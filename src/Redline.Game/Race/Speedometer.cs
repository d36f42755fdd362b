using System.Globalization;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>Shows the player's speed in km/h, with a bar that fills towards the car's top speed.</summary>
public sealed class Speedometer : Behaviour
{
    public Label? speedLabel;
    public ProgressBar? speedBar;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        var car = VehicleController.PlayerOf(Runtime);
        if (car is null)
        {
            return;
        }
        var kmh = (int)MathF.Round(MathF.Abs(car.SpeedKmh));
        // Only a changed reading changes the text, written into the label's own buffer.
        if (kmh != _shown && speedLabel is not null)
        {
            _shown = kmh;
            Span<char> digits = stackalloc char[11];
            kmh.TryFormat(digits, out var n, provider: CultureInfo.InvariantCulture);
            speedLabel.SetText(digits[..n]);
        }
        if (speedBar is not null && car.TopSpeed > 0)
        {
            speedBar.Value = Math.Clamp(MathF.Abs(car.Speed) / car.TopSpeed, 0, 1);
        }
    }
}
