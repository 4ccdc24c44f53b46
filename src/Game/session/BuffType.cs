namespace Game.session;

/// <summary>Whether a buff helps or harms.</summary>
public enum BuffType
{
    Positive = 0,
    Negative = 1,
}
