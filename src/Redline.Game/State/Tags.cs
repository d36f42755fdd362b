namespace Redline.Game.State;

/// <summary>Tags the scripts look for.</summary>
public static class Tags
{
    public const string PlayerCar = "PlayerCar";
    public const string CheckPoints = "checkPoints";
    public const string Untagged = "Untagged";

    /// <summary>"enemyCar1" … "enemyCar5".</summary>
    public static string EnemyCar(int n) => "enemyCar" + n;

    /// <summary>Racer tags in race car order: the player first, then opponents 1 … 5.</summary>
    public static readonly string[] RaceOrder = [PlayerCar, "enemyCar1", "enemyCar2", "enemyCar3", "enemyCar4", "enemyCar5"];
}
