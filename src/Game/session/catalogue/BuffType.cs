namespace Game.session.catalogue;

/// <summary>Whether a buff helps or harms.</summary>
public enum BuffType
{
    Positive = 0,
    Negative = 1,
}
