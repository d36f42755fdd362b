namespace Redline.Game;

/// <summary>
/// A class-wide value of the game's scripts held per game loop: a game runs on one thread from start to end, so
/// the value is kept per thread, and games run side by side (tests) never see each other's.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly ThreadLocal<T?> _value = new();

    public T? Value
    {
        get => _value.Value;
        set => _value.Value = value;
    }
}
