using System.Text.Json;
using static LocalServer.Combat.CombatCatalogue;

namespace LocalServer.Shop;

/// <summary>
/// The VIP of the local server, authored in the content's shop folder: the days of VIP each account is given at its
/// first start, and what one daily check-in pays.
/// </summary>
public sealed record VipScheme(int TrialDays, int Gold, int Cc, int ItemId, int Amount)
{
    /// <summary>The scheme in <paramref name="contentFolder"/>; with no file there, no VIP at all.</summary>
    public static VipScheme Load(string contentFolder)
    {
        var file = Path.Combine(contentFolder, "shop", "vip.json");
        if (!File.Exists(file)) return new VipScheme(0, 0, 0, 0, 0);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var (root, checkin) = (doc.RootElement, doc.RootElement.GetProperty("checkin"));
        var scheme = new VipScheme(Int(root, "trialdays"), Int(checkin, "gold"), Int(checkin, "cc"), Int(checkin, "itemid"), Int(checkin, "amount"));
        return scheme is { TrialDays: >= 0, Gold: >= 0, Cc: >= 0, Amount: >= 0 } ? scheme : throw new InvalidDataException($"{file}: negative days or rewards");
    }
}
