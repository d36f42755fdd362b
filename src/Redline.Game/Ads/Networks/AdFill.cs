namespace Redline.Game.Ads.Networks;

/// <summary>
/// Whether an in-process network has an advert when a load completes: always, never, or at the network's
/// fill rate from a seeded generator, so a run with the same seed fills the same way.
/// </summary>
public sealed class AdFill
{
    private readonly Random _random;

    public AdFill(string mode, int seed, string networkName, double fillRate)
    {
        Mode = mode switch
        {
            "always" or "never" or "random" => mode,
            _ => "random",
        };
        FillRate = Math.Clamp(fillRate, 0, 1);
        // A stable per-network salt (string hashes change between processes).
        var salt = 17;
        foreach (var ch in networkName)
        {
            salt = unchecked((salt * 31) + ch);
        }
        _random = new Random(unchecked((seed * 7919) + salt));
    }

    public string Mode { get; }
    public double FillRate { get; }

    public bool Next() => Mode switch
    {
        "always" => true,
        "never" => false,
        _ => _random.NextDouble() < FillRate,
    };

    /// <summary>A seeded pick, for which advert a fill shows.</summary>
    public int Pick(int count) => count <= 1 ? 0 : _random.Next(count);
}
