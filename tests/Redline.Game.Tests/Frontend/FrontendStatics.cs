namespace Redline.Game.Tests.Frontend;

/// <summary>Tests that touch the class-wide fields of the car choosers run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class FrontendStatics
{
    public const string Name = "Front-end class-wide fields";
}
