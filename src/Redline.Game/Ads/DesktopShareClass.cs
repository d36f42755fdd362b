using Redline.Platform;
using Redline.Platform.Services;

namespace Redline.Game.Ads;

/// <summary>The desktop share class: its "instance" is the object that shares.</summary>
internal sealed class DesktopShareClass : INativeClass
{
    private readonly GameRuntime _runtime;

    public DesktopShareClass(GameRuntime runtime) => _runtime = runtime;

    public INativeObject? GetStatic(string fieldName) => fieldName == "instance" ? new DesktopShareObject(_runtime) : null;
}
