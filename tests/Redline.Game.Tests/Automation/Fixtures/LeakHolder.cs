namespace Redline.Game.Tests.Automation.Fixtures;

/// <summary>A class-wide list that keeps whatever a faulty fixture puts in it alive.</summary>
public static class LeakHolder
{
    public static readonly List<object> Kept = [];
}
