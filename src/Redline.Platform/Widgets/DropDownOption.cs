/*
 * Pairs an entry's caption with an optional picture, compared by value.
 */
namespace Redline.Platform.Widgets;

public sealed record DropDownOption(string Caption, string? Picture);
