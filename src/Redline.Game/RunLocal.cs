namespace Redline.Game;

/// <summary>
/// A class-wide value of the game's scripts held per run of the game: the game's loop sees one value for its whole
/// life, and games run side by side (tests) never see each other's.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly AsyncLocal<T?> _value = new();

    public T? Value
    {
        get => _value.Value;
        set => _value.Value = value;
    }
}
