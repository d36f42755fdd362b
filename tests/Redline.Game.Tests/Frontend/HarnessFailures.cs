using Redline.Game.Tests.Support;

namespace Redline.Game.Tests.Frontend;

internal static class HarnessFailures
{
    /// <summary>Exceptions thrown by hooks and handlers so far.</summary>
    public static int HookFailuresOrZero(this Harness h) => h.Runtime.HookFailures;
}
