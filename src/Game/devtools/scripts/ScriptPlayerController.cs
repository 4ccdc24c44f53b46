using Engine;

namespace Game.devtools.scripts;

/// <summary>A placeholder component with no behaviour.</summary>
public class ScriptPlayerController : Behaviour
{
}
