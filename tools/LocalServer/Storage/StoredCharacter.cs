namespace LocalServer.Storage;

/// <summary>A character of an account as the server keeps it.</summary>
public sealed class StoredCharacter
{
    public int CharId { get; set; }
    public int AccountId { get; set; }
    public string Nick { get; set; } = "";
    public int Race { get; set; }
    public int Job { get; set; }
    public bool Male { get; set; }
    public int CurFame { get; set; }
    public int TotalFame { get; set; }
    public int CurSkillPoin { get; set; }
    public int MaxSkillPoin { get; set; }
    /// <summary>Survival matches won.</summary>
    public int SurvivalWins { get; set; }
    /// <summary>The saved skill-bar entries by slot number (1 to 40); a slot not saved yet has none.</summary>
    public Dictionary<int, StoredSlot> Slots { get; set; } = [];
    /// <summary>Skill levels changed from the job's start (learned from a book, upgraded, deleted: level 0), by skill id.</summary>
    public Dictionary<int, int> SkillLevels { get; set; } = [];
    /// <summary>The character's mail, claimed or not, oldest first.</summary>
    public List<StoredMail> Mail { get; set; } = [];
    /// <summary>The bag, given at the first start; none before.</summary>
    public StoredBag? Bag { get; set; }
    /// <summary>The spirits, given at the first start; none before.</summary>
    public List<StoredPet>? Pets { get; set; }
}
