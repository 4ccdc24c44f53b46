namespace LocalServer.Storage;

/// <summary>An account as the server keeps it: the password only as a PBKDF2 hash with its salt.</summary>
public sealed class StoredAccount
{
    public const int StartingGold = 1000, StartingCc = 100;

    public int Id { get; set; }
    public string Name { get; set; } = "";
    public string Email { get; set; } = "";
    public byte[] Salt { get; set; } = [];
    public byte[] Hash { get; set; } = [];
    public bool Guest { get; set; }
    public int LastCharId { get; set; }
    /// <summary>The account's gold and CC, shared by its characters; a new account starts with some.</summary>
    public int Gold { get; set; } = StartingGold;
    public int Cc { get; set; } = StartingCc;
    /// <summary>From when the next video reward may be earned (milliseconds since the epoch).</summary>
    public double AdsEndTime { get; set; }
    /// <summary>Until when the account is VIP (milliseconds since the epoch); 0 before its trial was given.</summary>
    public double VipEndTime { get; set; }
    /// <summary>The day (days since the epoch, UTC) of the last VIP check-in; -1 for none.</summary>
    public long VipCheckInDay { get; set; } = -1;
    /// <summary>The auto-potion settings last saved: the HP and MP potions (0 for none) and their thresholds; none before.</summary>
    public (int hpItem, int hpPercent, int mpItem, int mpPercent)? AutoPotion { get; set; }
    /// <summary>The latest login, in Unix seconds: guests expire by it.</summary>
    public long LastLogin { get; set; }
}
