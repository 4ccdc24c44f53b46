/*
 * Keeps one template per name in a static dictionary; registering a name again replaces the
 * earlier template, and an unknown name gives null.
 */
namespace Engine;

/// <summary>The registry of templates by name.</summary>
public static class Templates
{
    static readonly Dictionary<string, Template> all = new();

    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        all[name] = t;
        return t;
    }

    public static Template? Get(string name) => all.GetValueOrDefault(name);

    internal static void Reset() => all.Clear();
}
