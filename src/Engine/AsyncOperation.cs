namespace Engine;

/// <summary>
/// A background scene load. <see cref="progress"/> rises with unscaled time towards 0.9 while loading,
/// stays at 0.9 while <see cref="allowSceneActivation"/> is false, and becomes 1 with <see cref="isDone"/> once the scene is active.
/// </summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal double elapsed;

    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
