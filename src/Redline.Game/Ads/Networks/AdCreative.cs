namespace Redline.Game.Ads.Networks;

/// <summary>What an in-process advert shows: a brand and its line. All made up for the game.</summary>
public sealed record AdCreative(string Brand, string Line)
{
    public static readonly AdCreative[] All =
    [
        new("Gripmaster Tyres", "Corners feel shorter on Gripmaster."),
        new("Nitro Fizz", "The drink that never lifts off the throttle."),
        new("Pit Stop Pizza", "Hot, fresh and at your door in 8.2 seconds."),
        new("Apex Helmets", "Look through the corner. We'll handle the rest."),
        new("Slipstream Airlines", "Draft the clouds. Fares from 9.99."),
        new("Chequered Coffee", "One cup, one more lap."),
    ];
}
