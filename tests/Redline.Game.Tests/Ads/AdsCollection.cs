namespace Redline.Game.Tests.Ads;

/// <summary>The mediation, the car selection and the share bridge keep class-wide state: these tests run alone.</summary>
[CollectionDefinition("ads", DisableParallelization = true)]
public sealed class AdsCollection
{
    public const string Name = "ads";
}
