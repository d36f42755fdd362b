namespace Redline.Platform.Services;

/// <summary>
/// The outside services the game reaches: a web opener, quitting, the native bridge, analytics, and any further
/// service (the ad networks) by its interface type. Tests wire recording fakes; the desktop wires its own.
/// </summary>
public sealed class PlatformServices
{
    private readonly Dictionary<Type, object> _extra = [];

    public IWebOpener WebOpener { get; set; } = new NoWebOpener();
    public INativeBridge NativeBridge { get; set; } = new NoNativeBridge();
    public IAnalyticsSink? Analytics { get; set; }

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? QuitCalled;

    public void Quit()
    {
        QuitRequested = true;
        QuitCalled?.Invoke();
    }

    public void Register<T>(T service) where T : class => _extra[typeof(T)] = service;

    public T? Get<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    private sealed class NoWebOpener : IWebOpener
    {
        public bool Open(string address) => false;
    }

    private sealed class NoNativeBridge : INativeBridge
    {
        public INativeClass? FindClass(string className) => null;
    }
}
