using Redline.Platform;
using Redline.Platform.Services;

namespace Redline.Game.Ads;

/// <summary>The bridge to the device's native share component, reached by class name.</summary>
public static class SocialNetworks
{
    public const string ShareClassName = "com.myplugin.test.ShareClass";

    public static INativeClass? pluginClass
    {
        get => PluginClass.Value;
        set => PluginClass.Value = value;
    }

    public static INativeObject? jObject
    {
        get => JObject.Value;
        set => JObject.Value = value;
    }

    private static readonly RunLocal<INativeClass> PluginClass = new();
    private static readonly RunLocal<INativeObject> JObject = new();
    private static readonly RunLocal<GameRuntime> Runtime = new();

    /// <summary>The runtime whose native bridge and log the share uses (set when the game starts).</summary>
    public static void Use(GameRuntime runtime) => Runtime.Value = runtime;

    /// <summary>Hand one text, the title, a line feed and the address, to the native share component.</summary>
    public static void ShareURL(string title, string url)
    {
        var runtime = Runtime.Value;
        if (runtime is null)
        {
            return;
        }
        var log = runtime.Log;
        pluginClass = runtime.Services.NativeBridge.FindClass(ShareClassName);
        if (pluginClass is null)
        {
            jObject = null;
            log.Error($"Share: the native class {ShareClassName} is missing; nothing shared");
            return;
        }
        jObject = pluginClass.GetStatic("instance");
        if (jObject is null)
        {
            log.Error($"Share: {ShareClassName}.instance gave no object; nothing shared");
            return;
        }
        if (!jObject.Call("ShareOnClick", title + "\n" + url))
        {
            log.Error($"Share: {ShareClassName} has no ShareOnClick; nothing shared");
        }
    }
}
