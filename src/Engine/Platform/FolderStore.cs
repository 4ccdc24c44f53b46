namespace Engine.Platform;

/// <summary>
/// Named values kept in a file of <see cref="folder"/>: read on first use after the folder is set. A null folder
/// keeps them in memory only (the state after an engine reset).
/// </summary>
sealed class FolderStore<TValue>(Action<string, Dictionary<string, TValue>> load)
{
    readonly Dictionary<string, TValue> entries = new();
    string? currentFolder = Application.persistentDataPath;
    bool loaded;

    public string? folder
    {
        get => currentFolder;
        set
        {
            currentFolder = value;
            entries.Clear();
            loaded = false;
        }
    }

    public Dictionary<string, TValue> values
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                if (currentFolder is not null) load(currentFolder, entries);
            }
            return entries;
        }
    }
}
