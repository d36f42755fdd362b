namespace Redline.Game.Vehicles;

/// <summary>The map and the compass hold one slot per car number; the stored car picks one.</summary>
public static class CarSlots
{
    /// <summary>The slot of car 1 … 6, or null for any other number (the scene's own target stays).</summary>
    public static T? Pick<T>(int carNumber, T? car1, T? car2, T? car3, T? car4, T? car5, T? car6) where T : class =>
        carNumber switch
        {
            1 => car1,
            2 => car2,
            3 => car3,
            4 => car4,
            5 => car5,
            6 => car6,
            _ => null,
        };
}
