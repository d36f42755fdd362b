namespace Redline.Platform.Settings;

/// <summary>A settings store that lives in memory only (tests, headless runs without a data directory).</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public int Writes { get; private set; }
    public int Flushes { get; private set; }

    public virtual int GetInt(string key) => Values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public virtual float GetFloat(string key) => Values.TryGetValue(key, out var v) && v is float f ? f : 0f;

    // Unchanged values are caught before boxing: races write the live position every frame.
    public virtual void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(Values.TryGetValue(key, out var old) && old is int i && i == value))
        {
            Put(key, value);
        }
    }

    public virtual void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!(Values.TryGetValue(key, out var old) && old is float f && f.Equals(value)))
        {
            Put(key, value);
        }
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual void DeleteAll()
    {
        Values.Clear();
        Writes++;
        Changed();
    }

    public virtual void Flush() => Flushes++;

    public virtual void BeginFrame() { }

    public virtual void EndFrame() { }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values, StringComparer.Ordinal);

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        Values[key] = value;
        Writes++;
        Changed();
    }

    /// <summary>Called after every write that changed the stored state.</summary>
    protected virtual void Changed() { }
}
