namespace Redline.Game.Vehicles;

/// <summary>
/// What a driver asks of a car for one fixed step. Written by whoever drives the car (the player's controls, the
/// AI, a replayed ghost) and read once per fixed step by the car; a plain value, so it can be logged and replayed.
/// </summary>
public readonly record struct CarInput(float Steer, float Throttle, float Brake, bool Handbrake, bool Reverse)
{
    /// <summary>Hands off, feet off.</summary>
    public static CarInput None => default;

    /// <summary>The same input with every value in range (steer −1…1, throttle and brake 0…1, NaN as 0).</summary>
    public CarInput Clamped() => new(
        float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f,
        float.IsFinite(Throttle) ? Math.Clamp(Throttle, 0f, 1f) : 0f,
        float.IsFinite(Brake) ? Math.Clamp(Brake, 0f, 1f) : 0f,
        Handbrake,
        Reverse);
}
