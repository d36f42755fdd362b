using Redline.Game.State;
using Redline.Platform.Settings;

namespace Redline.Game.Automation;

/// <summary>
/// Rules stored progress must keep: a race starts with a car 1 … 6, unlock counters never go down, and an opened
/// level stays open. Only the Delete reset may wipe progress: a frame with a Delete press that leaves every
/// watched key absent, where some were present before, rebases the rules. The watched keys rather than every
/// key, since a screen may write its own key again in the same frame.
/// </summary>
public sealed class MonkeyInvariants
{
    private static readonly string[] Counters = [Keys.Car1, Keys.Car2, Keys.Car3, Keys.Car4, Keys.Car5];
    private static readonly string[] Levels = [Keys.Level2Unlocked, Keys.Level3Unlocked, Keys.Level4Unlocked];

    private readonly ISettingsStore _store;
    private readonly int[] _counters = new int[Counters.Length];
    private readonly bool[] _open = new bool[Levels.Length];
    private bool _anyPresent;

    public MonkeyInvariants(ISettingsStore store)
    {
        _store = store;
        Rebase();
    }

    /// <summary>Resets seen so far.</summary>
    public int Resets { get; private set; }

    /// <summary>Take the stored values as they stand as the new baseline.</summary>
    public void Rebase()
    {
        for (var i = 0; i < Counters.Length; i++)
        {
            _counters[i] = _store.GetInt(Counters[i]);
        }
        for (var i = 0; i < Levels.Length; i++)
        {
            _open[i] = _store.GetInt(Levels[i]) == 1;
        }
        _anyPresent = AnyWatchedKeyPresent();
    }

    private bool AnyWatchedKeyPresent() => Counters.Concat(Levels).Any(_store.HasKey);

    /// <summary>Check at the load of a scene; a message when a race starts without a valid car.</summary>
    public string? SceneLoaded(string sceneName)
    {
        if (!SceneNames.IsRace(sceneName))
        {
            return null;
        }
        var car = _store.GetInt(Keys.SelectedPlayerCar);
        return car is >= 1 and <= 6
            ? null
            : $"\"{Keys.SelectedPlayerCar}\" is {car} when race scene \"{sceneName}\" starts (1 … 6 expected)";
    }

    /// <summary>Check after a frame; <paramref name="deletePressed"/> tells whether the Delete key went down in it.</summary>
    public string? AfterFrame(bool deletePressed)
    {
        var anyPresent = AnyWatchedKeyPresent();
        if (deletePressed && _anyPresent && !anyPresent)
        {
            Resets++;
            Rebase();
            return null;
        }
        _anyPresent = anyPresent;
        string? failure = null;
        for (var i = 0; i < Counters.Length; i++)
        {
            var now = _store.GetInt(Counters[i]);
            if (now < _counters[i])
            {
                failure ??= $"unlock counter \"{Counters[i]}\" went down from {_counters[i]} to {now}";
            }
            _counters[i] = now;
        }
        for (var i = 0; i < Levels.Length; i++)
        {
            var now = _store.GetInt(Levels[i]);
            if (_open[i] && now != 1)
            {
                failure ??= $"level {i + 2} was closed again (\"{Levels[i]}\" went from 1 to {now}) without the Delete reset";
            }
            _open[i] = now == 1;
        }
        return failure;
    }
}
