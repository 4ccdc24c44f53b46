/*
 * Gathers the lifecycle callbacks of all Recorder instances in one static list, so a test can
 * check the order across objects as well as within one. Entries carry the object's name, so
 * objects need distinct names to be told apart. Nothing here empties the list.
 */
namespace Engine.Tests;

/// <summary>Writes every lifecycle callback it receives into a shared list, as "name:Callback".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> calls = new();

    void Note(string cb) => calls.Add($"{name}:{cb}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}
