/*
 * Adds short lookups by object name to the harness, and two recorders, one for scene loads and one
 * for opened web addresses. The lookups read the scene as it is at the moment of the call.
 */
using Redline.Game.Tests.Support;
using Redline.Platform.Scenes;
using Redline.Platform.Services;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

/// <summary>Small helpers the front-end tests share.</summary>
internal static class FrontendTestKit
{
    public static bool Shown(this Harness h, string name) => h.Find(name).ActiveInHierarchy;

    /// <summary>
    /// A missing script fails the test with the scene's name instead of a null reference later on.
    /// </summary>
    public static T Script<T>(this Harness h) where T : Behaviour =>
        h.Runtime.BehavioursOf<T>().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {h.Runtime.Scenes.CurrentName}");

    public static string LabelText(this Harness h, string name) => ((Label)h.Find(name).Widget!).Text;

    public static Button ButtonOf(this Harness h, string name) => (Button)h.Find(name).Widget!;

    /// <summary>Count the scene loads from now on, by name.</summary>
    public static List<string> RecordLoads(this Harness h)
    {
        // The caller gets the live list, which keeps growing as scenes load.
        var loads = new List<string>();
        h.Runtime.Scenes.Loaded += s => loads.Add(s.Name);
        return loads;
    }

    /// <summary>
    /// Notes the address and reports success without opening anything.
    /// </summary>
    public sealed class RecordingOpener : IWebOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
