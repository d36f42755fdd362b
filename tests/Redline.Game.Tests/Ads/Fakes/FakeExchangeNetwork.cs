/*
 * Writes each exchange call to the shared log and does nothing else, so tests compare call order
 * as text.
 */
using Redline.Game.Ads.Networks;

namespace Redline.Game.Tests.Ads.Fakes;

public sealed class FakeExchangeNetwork(CallLog log) : IExchangeNetwork
{
    public void Start(string publisherId, ExchangeOptions options) => log.Add($"exchange.start({publisherId},{options})");
    public void ShowInterstitial() => log.Add("exchange.show");
}
