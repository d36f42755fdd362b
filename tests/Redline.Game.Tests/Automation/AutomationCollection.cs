namespace Redline.Game.Tests.Automation;

/// <summary>
/// The automation runs read process-wide memory figures and class-wide fields, so they run on their own,
/// never beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AutomationCollection
{
    public const string Name = "Automation runs";
}
