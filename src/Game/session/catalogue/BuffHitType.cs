namespace Game.session.catalogue;

/// <summary>Control effect of a buff.</summary>
public enum BuffHitType
{
    None = 0,
    Root = 1,
    Silence = 2,
    Stun = 3,
}
