namespace Redline.Game.Tests.Ads.Fakes;

/// <summary>What the fake networks were asked, in order.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    public void Clear() => Calls.Clear();
}
