using Redline.Platform;

namespace Redline.Game.Ads.Networks;

/// <summary>Puts our four in-process ad networks and their overlay on a runtime, once.</summary>
public static class AdNetworks
{
    public const double DisplayFillRate = 0.85;
    public const double VideoFillRate = 0.8;
    public const double PlacementFillRate = 0.7;
    public const double ExchangeFillRate = 0.6;

    /// <summary>
    /// Register the networks as services and create the overlay that shows their adverts. Calling it again on the
    /// same runtime changes nothing and returns the same overlay. The fill mode and seed come from <see cref="GameOptions"/>.
    /// </summary>
    public static AdOverlay Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<AdOverlay>() is { } existing)
        {
            return existing;
        }
        var options = runtime.Services.Get<GameOptions>() ?? new GameOptions();
        var mode = options.AdsMode ?? "random";
        if (mode is not ("always" or "never" or "random"))
        {
            runtime.Log.Error($"Ads: unknown fill mode \"{mode}\"; using random");
            mode = "random";
        }
        var holder = runtime.CreatePersistent("AdOverlay");
        var overlay = holder.AddBehaviour<AdOverlay>();
        overlay.Setup();
        runtime.Services.Register(overlay);

        var log = runtime.Log;
        var seed = options.Seed;
        runtime.Services.Register<IDisplayNetwork>(new InProcessDisplayNetwork(overlay, new AdFill(mode, seed, "display", DisplayFillRate), log));
        runtime.Services.Register<IVideoNetwork>(new InProcessVideoNetwork(overlay, new AdFill(mode, seed, "video", VideoFillRate), log));
        runtime.Services.Register<IPlacementNetwork>(new InProcessPlacementNetwork(overlay, new AdFill(mode, seed, "placement", PlacementFillRate)));
        runtime.Services.Register<IExchangeNetwork>(new InProcessExchangeNetwork(overlay, new AdFill(mode, seed, "exchange", ExchangeFillRate), log));
        SocialNetworks.Use(runtime);
        log.Info($"Ads: in-process networks installed (fill {mode})");
        return overlay;
    }
}
