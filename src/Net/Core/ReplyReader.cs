using Net.Entities.Data;

namespace Net.Core;

/// <summary>
/// Reads the optional parts of a system reply as leniently as the protocol allows: a key or element that is
/// missing or holds another type gives the fallback and one log line (a key the protocol sends only at times may be
/// missing without one). Required parts are read with the typed getters, which throw <see cref="SFSDataException"/>.
/// </summary>
internal readonly struct ReplyReader(string what, Action<string> log)
{
    public T Get<T>(ISFSObject p, string key, SFSDataType type, T fallback, bool sometimesSent = false)
    {
        if (p.ContainsKey(key)) return Checked(p.GetData(key), $"\"{key}\"", type, fallback);
        if (!sometimesSent) log($"{what}: \"{key}\" is missing; default used");
        return fallback;
    }

    public T At<T>(ISFSArray a, int index, SFSDataType type, T fallback)
    {
        if (index < a.Size()) return Checked(a.GetWrappedElementAt(index), $"element {index}", type, fallback);
        log($"{what}: element {index} is missing; default used");
        return fallback;
    }

    public void Log(string line) => log($"{what}: {line}");

    private T Checked<T>(SFSDataWrapper value, string name, SFSDataType type, T fallback)
    {
        if (value.Type == type) return (T)value.Data!;
        log($"{what}: {name} holds {value.Type}, not {type}; default used");
        return fallback;
    }
}
