using LocalServer.Storage;

namespace LocalServer.Items;

/// <summary>
/// Items going into and out of a bag by amount, among its usable positions: stackable items join the first stack of
/// the same item, else take an empty position; equipment, mech keys and spirit eggs take one position each.
/// </summary>
public static class Stacks
{
    public static bool Stackable(ItemRow row) => row.Type is not ("Equipment" or "Mecha" or "Pet");

    static int Usable(StoredBag bag) => Math.Min(bag.MaxSlot, bag.Stacks.Count);

    /// <summary>How many of the item the bag holds over all its stacks.</summary>
    public static long Total(StoredBag bag, int itemid)
    {
        long total = 0;
        for (var p = 0; p < Usable(bag); p++)
            if (bag.Stacks[p] is { Amount: > 0 } s && s.ItemId == itemid) total += s.Amount;
        return total;
    }

    /// <summary>Whether all of <paramref name="items"/> fit at once.</summary>
    public static bool Fits(StoredBag bag, IEnumerable<(ItemRow row, long amount)> items)
    {
        long needed = 0;
        foreach (var group in items.Where(i => i.amount > 0).GroupBy(i => i.row.ItemId))
        {
            var row = group.First().row;
            var amount = group.Sum(i => i.amount);
            if (!Stackable(row)) needed += amount;
            else if (Holding(bag, row.ItemId) is { } p) { if (bag.Stacks[p].Amount + amount > int.MaxValue) return false; }
            else if (amount > int.MaxValue) return false;
            else needed++;
        }
        return needed <= Enumerable.Range(0, Usable(bag)).Count(p => bag.Stacks[p].Amount <= 0);
    }

    /// <summary>Puts the items in (after <see cref="Fits"/>), adding each changed position to <paramref name="changed"/>.</summary>
    public static void Give(StoredBag bag, ItemRow row, int amount, List<int> changed)
    {
        if (amount <= 0) return;
        if (Stackable(row) && Holding(bag, row.ItemId) is { } held)
        {
            bag.Stacks[held].Amount += amount;
            Note(changed, held);
            return;
        }
        for (var left = Stackable(row) ? 1 : amount; left > 0; left--)
        {
            var p = bag.Stacks.FindIndex(0, Usable(bag), s => s.Amount <= 0);
            var stack = bag.Stacks[p];
            (stack.ItemId, stack.Amount, stack.SerialNo) = (row.ItemId, Stackable(row) ? amount : 1, bag.NextSerial++);
            Note(changed, p);
        }
    }

    /// <summary>Takes the amount from the item's stacks, first ones first (after <see cref="Total"/> showed enough).</summary>
    public static void Take(StoredBag bag, int itemid, long amount, List<int> changed)
    {
        for (var p = 0; p < Usable(bag) && amount > 0; p++)
        {
            var stack = bag.Stacks[p];
            if (stack.Amount <= 0 || stack.ItemId != itemid) continue;
            var taken = (int)Math.Min(stack.Amount, amount);
            TakeFrom(stack, taken);
            amount -= taken;
            Note(changed, p);
        }
    }

    /// <summary>A stack used up is an empty position: no item, no amount.</summary>
    public static void TakeFrom(StoredStack stack, int amount)
    {
        stack.Amount -= amount;
        if (stack.Amount <= 0) (stack.ItemId, stack.Amount) = (0, 0);
    }

    static int? Holding(StoredBag bag, int itemid)
    {
        var p = bag.Stacks.FindIndex(0, Usable(bag), s => s.Amount > 0 && s.ItemId == itemid);
        return p < 0 ? null : p;
    }

    static void Note(List<int> changed, int position)
    {
        if (!changed.Contains(position)) changed.Add(position);
    }
}
