namespace Redline.Platform.Settings;

/// <summary>
/// The persistent key-value store of the game: 32-bit ints and floats by case-sensitive key.
/// Reads of an absent key (or of a key holding the other type) give 0.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key);
    float GetFloat(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>Write the stored state to storage now.</summary>
    void Flush();

    /// <summary>Every key with its value (ints as int, floats as float), for dumps and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>
    /// The runtime opens a frame: writes until <see cref="EndFrame"/> may be kept together and stored once.
    /// </summary>
    void BeginFrame() { }

    /// <summary>The frame is over: store whatever it changed.</summary>
    void EndFrame() { }
}
