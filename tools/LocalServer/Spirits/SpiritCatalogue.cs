/*
 * Reads pets.json from the given folder once, at construction, into rows keyed by petid, where a
 * repeated id throws; Pet then answers lookups, with null for an unknown id.
 */
using static LocalServer.Combat.CombatCatalogue;

namespace LocalServer.Spirits;

/// <summary>The spirit table, read from the content's JSON.</summary>
public sealed class SpiritCatalogue(string folder)
{
    public IReadOnlyDictionary<int, PetRow> Pets { get; } = Rows(Path.Combine(folder, "pets.json"), "dbpets", r => new PetRow(
        Int(r, "petid"), Text(r, "pettype", "Healing"), Int(r, "maxhp"), Int(r, "minhealhp"), Int(r, "maxhealhp"), Int(r, "healhptime"),
        Int(r, "minhealmp"), Int(r, "maxhealmp"))).ToDictionary(r => r.PetId);

    public PetRow? Pet(int petid) => Pets.GetValueOrDefault(petid);
}
