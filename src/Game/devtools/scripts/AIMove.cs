using System.Numerics;
using Engine;

namespace Game.devtools.scripts;

/// <summary>Sends its agent toward <see cref="target"/> every frame.</summary>
public class AIMove : Behaviour
{
    public Vector3 target = new(-10, 0, 10);

    NavAgent? agent;

    protected override void Start() => agent = GetComponent<NavAgent>();

    protected override void Update()
    {
        if (agent.Exists()) agent!.destination = target;
    }
}
