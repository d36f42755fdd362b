namespace Redline.Game.Ads;

/// <summary>One analytics record: a screen view (Screen) or an event (Category, Action, Label, Value).</summary>
public sealed record AnalyticsRecord(string Type, string Screen, string Category, string Action, string Label, long Value);
