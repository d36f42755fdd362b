using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>Shows <see cref="target"/> exactly while <see cref="condition"/> holds, checked every frame.</summary>
public sealed class ShownWhile : Behaviour
{
    public SceneObject? target;
    public Func<bool>? condition;

    protected override void LateUpdate() => target?.SetActive(condition?.Invoke() ?? false);
}
