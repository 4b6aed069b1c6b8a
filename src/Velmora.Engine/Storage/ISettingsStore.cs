namespace Velmora.Engine;

/// <summary>The persistent key-value store of integers and texts. Every write is durable when it returns.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}

/// <summary>A store whose progress the player can start over ("reset progress"), keeping the old one as a backup.</summary>
public interface IResettableStore
{
    /// <summary>Sets the old progress aside and goes on empty; returns where the old progress went, or null when there was nowhere to keep it.</summary>
    string? MoveAsideAndReset();
}

/// <summary>A store that lives in memory only; for tests and throw-away runs.</summary>
public sealed class MemorySettingsStore : ISettingsStore, IResettableStore
{
    private readonly Dictionary<string, object> values = new();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Nothing outlives a memory store: the values are simply dropped.</summary>
    public string? MoveAsideAndReset()
    {
        values.Clear();
        return null;
    }
}
