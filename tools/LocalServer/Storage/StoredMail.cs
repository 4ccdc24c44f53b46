namespace LocalServer.Storage;

/// <summary>One mail of a character with what it brings; claimed once.</summary>
public sealed class StoredMail
{
    public int MailId { get; set; }
    public string Sender { get; set; } = "";
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
    public int Gold { get; set; }
    public int Cc { get; set; }
    public int ItemId { get; set; }
    public int Amount { get; set; }
    public int ItemId2 { get; set; }
    public int Amount2 { get; set; }
    /// <summary>Milliseconds since the epoch.</summary>
    public double Time { get; set; }
    public bool Claimed { get; set; }
}
