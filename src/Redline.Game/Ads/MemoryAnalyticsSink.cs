/*
 * Appends each screen view or event to a list in call order and exposes that list through Records,
 * with empty strings and zero for the fields a kind lacks.
 */
using Redline.Platform.Services;

namespace Redline.Game.Ads;

/// <summary>Keeps analytics records in memory (tests, headless runs).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> _records = [];

    public IReadOnlyList<AnalyticsRecord> Records => _records;

    public void ScreenView(string screenName) => _records.Add(new AnalyticsRecord("screenView", screenName, "", "", "", 0));

    public void Event(string category, string action, string label, long value) =>
        _records.Add(new AnalyticsRecord("event", "", category, action, label, value));
}
