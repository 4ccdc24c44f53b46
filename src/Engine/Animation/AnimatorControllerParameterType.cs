namespace Engine.Animation;

public enum AnimatorControllerParameterType : byte
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it switches off again.</summary>
    Trigger,
}
