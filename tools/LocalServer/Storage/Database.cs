/*
 * Keeps the in-memory accounts and characters on disk. The constructor does all the reading on the
 * caller's thread: it prepares the tables, drops expired guests, imports an old file if there is
 * one, fills Book and starts the writer last. From then on each save method copies what it needs
 * out of the objects at the call, wraps its SQL in a delegate and passes it to Change, which
 * queues it for WriteLoop. WriteLoop alone uses the connection until Dispose has drained the
 * queue. BagWrite, WalletWrite and VipWrite build parts that larger saves join into one
 * transaction.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

/// <summary>
/// The server's SQLite database (WAL): accounts with their wallets and VIP, characters with their bags, skill levels, mail, survival wins and spirits, read whole at the open into <see cref="Book"/>. Every
/// change is one transaction, run in order on the database's own writer thread; its task completes once the
/// transaction has committed, so a reply sent after it survives a kill of the process. Values are read when a change
/// is queued, and SQL only ever gets them as parameters.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>
    /// Just the file's name; the constructor takes a full path, so the caller joins this to its
    /// folder.
    /// </summary>
    public const string FileName = "local-server.db";

    /// <summary>A guest account not logged in for this long is removed at the next open.</summary>
    public static readonly TimeSpan GuestLifetime = TimeSpan.FromDays(30);

    /// <summary>
    /// Run at every open. IF NOT EXISTS leaves a table that is already there as it is, so a column
    /// added here does not reach an existing database. The cascades carry a deletion down: an
    /// account takes its characters, a character its bag, and the bag its stacks and equipment.
    /// Spirits hang from spirits_given, whose row says that a character has had its spirits, even
    /// when it holds none now.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE, email TEXT NOT NULL, salt BLOB NOT NULL, hash BLOB NOT NULL,
            guest INTEGER NOT NULL, last_char_id INTEGER NOT NULL, last_login INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS characters (
            char_id INTEGER PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            nick TEXT NOT NULL, race INTEGER NOT NULL, job INTEGER NOT NULL, male INTEGER NOT NULL,
            cur_fame INTEGER NOT NULL, total_fame INTEGER NOT NULL, cur_skill_points INTEGER NOT NULL, max_skill_points INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS characters_of_account ON characters (account_id);
        CREATE TABLE IF NOT EXISTS skill_slots (
            char_id INTEGER NOT NULL REFERENCES characters(char_id) ON DELETE CASCADE, slot_no INTEGER NOT NULL,
            slot_id INTEGER NOT NULL, slot_type INTEGER NOT NULL, serial_no INTEGER NOT NULL, PRIMARY KEY (char_id, slot_no));
        CREATE TABLE IF NOT EXISTS bags (
            char_id INTEGER PRIMARY KEY REFERENCES characters(char_id) ON DELETE CASCADE,
            max_slot INTEGER NOT NULL, max_pet_slot INTEGER NOT NULL, next_serial INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS bag_stacks (
            char_id INTEGER NOT NULL REFERENCES bags(char_id) ON DELETE CASCADE, position INTEGER NOT NULL,
            item_id INTEGER NOT NULL, amount INTEGER NOT NULL, serial_no INTEGER NOT NULL, PRIMARY KEY (char_id, position));
        CREATE TABLE IF NOT EXISTS equipment (
            char_id INTEGER NOT NULL REFERENCES bags(char_id) ON DELETE CASCADE, slot INTEGER NOT NULL,
            item_id INTEGER NOT NULL, PRIMARY KEY (char_id, slot));
        CREATE TABLE IF NOT EXISTS wallets (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            gold INTEGER NOT NULL, cc INTEGER NOT NULL, ads_end REAL NOT NULL);
        CREATE TABLE IF NOT EXISTS vip (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE, vip_end REAL NOT NULL, check_in_day INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS auto_potions (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            hp_item INTEGER NOT NULL, hp_percent INTEGER NOT NULL, mp_item INTEGER NOT NULL, mp_percent INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS skill_levels (
            char_id INTEGER NOT NULL REFERENCES characters(char_id) ON DELETE CASCADE, skill_id INTEGER NOT NULL,
            level INTEGER NOT NULL, PRIMARY KEY (char_id, skill_id));
        CREATE TABLE IF NOT EXISTS mail (
            mail_id INTEGER PRIMARY KEY, char_id INTEGER NOT NULL REFERENCES characters(char_id) ON DELETE CASCADE,
            sender TEXT NOT NULL, title TEXT NOT NULL, description TEXT NOT NULL, gold INTEGER NOT NULL, cc INTEGER NOT NULL,
            item_id INTEGER NOT NULL, amount INTEGER NOT NULL, item_id2 INTEGER NOT NULL, amount2 INTEGER NOT NULL,
            time REAL NOT NULL, claimed INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS mail_of_character ON mail (char_id);
        CREATE TABLE IF NOT EXISTS survival_wins (
            char_id INTEGER PRIMARY KEY REFERENCES characters(char_id) ON DELETE CASCADE, wins INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS spirits_given (char_id INTEGER PRIMARY KEY REFERENCES characters(char_id) ON DELETE CASCADE);
        CREATE TABLE IF NOT EXISTS spirits (
            char_id INTEGER NOT NULL REFERENCES spirits_given(char_id) ON DELETE CASCADE, serial_no INTEGER NOT NULL,
            slot_no INTEGER NOT NULL, pet_id INTEGER NOT NULL, cur_hp INTEGER NOT NULL, active INTEGER NOT NULL,
            PRIMARY KEY (char_id, serial_no));
        """;

    /// <summary>
    /// No column names are listed, so the values must stand in the order of the table's columns in
    /// Schema. AddAccount and Import share this text, and AccountValues supplies its parameters.
    /// </summary>
    private const string InsertAccount = "INSERT INTO accounts VALUES ($id, $name, $email, $salt, $hash, $guest, $last_char, $last_login)";
    /// <summary>
    /// Positional like InsertAccount: a change to the characters table must be matched here and in
    /// CharacterValues.
    /// </summary>
    private const string InsertCharacter = "INSERT INTO characters VALUES ($char_id, $account_id, $nick, $race, $job, $male, $cur_fame, $total_fame, $cur_sp, $max_sp)";

    /// <summary>
    /// Not to be used by two threads at once: the constructor has it until the writer starts, then
    /// the writer, and Dispose again once the writer has ended.
    /// </summary>
    private readonly SqliteConnection connection;
    /// <summary>
    /// Has no upper bound, so adding a change does not block the caller, and gives changes back in
    /// the order they were added. Each carries the source of the task its caller waits on.
    /// </summary>
    private readonly BlockingCollection<(Action<SqliteTransaction> change, TaskCompletionSource done)> queue = [];
    /// <summary>
    /// The one thread that runs WriteLoop; Dispose joins it before closing the connection.
    /// </summary>
    private readonly Thread writer;
    /// <summary>
    /// Called from the constructor's thread and, for failed writes, from the writer thread, so a
    /// given logger must cope with both.
    /// </summary>
    private readonly Action<string> log;

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>, removes expired guests, imports
    /// <paramref name="importFile"/> (an accounts file of the earlier JSON form) once into an empty database and
    /// sets it aside, then reads everything.
    /// </summary>
    public Database(string path, Action<string>? log = null, string? importFile = null, TimeProvider? time = null)
    {
        // Without a logger, messages are dropped, which spares the other methods a null check.
        this.log = log ?? (_ => { });
        // The full path is taken first because a bare file name has no directory part:
        // "local-server.db" alone would give an empty string, which CreateDirectory rejects. Made
        // absolute, it gives the working directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open, and with it the lock on moving or deleting it.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // These come before all else: foreign_keys holds for this connection only and is ignored
        // inside a transaction, and without it the deletion of guests below would leave their
        // characters behind. FULL syncs the write-ahead log at each commit, which is what makes a
        // finished task mean a durable change.
        Run(null, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;");
        Run(null, Schema);
        // One reading of the clock serves both the expiry and the import; a given TimeProvider
        // lets the caller set it.
        var now = (time ?? TimeProvider.System).GetUtcNow();
        // Times are Unix seconds. With now at 10,000,000 and a lifetime of 30 days (2,592,000
        // seconds) the cutoff is 7,408,000: a guest last seen at 7,407,999 goes, one seen at
        // exactly 7,408,000 stays. Accounts that are not guests are kept whatever their age.
        var expired = Run(null, "DELETE FROM accounts WHERE guest = 1 AND last_login < $cutoff", ("$cutoff", (now - GuestLifetime).ToUnixTimeSeconds()));
        if (expired > 0) this.log($"{expired} guest accounts expired");
        // Follows the expiry, so a database that held nothing but expired guests counts as empty
        // and takes the import.
        if (importFile is not null && File.Exists(importFile)) Import(importFile, now);
        // Read last of all, so that Book shows neither the guests just removed nor lacks the
        // accounts just imported.
        Book = Read();
        // A background thread does not keep the process alive, so an orderly end needs Dispose to
        // get the queued changes written.
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "local server database" };
        // Started only when the constructor is done with the connection; any SQL added to the
        // constructor belongs above this line.
        writer.Start();
    }

    /// <summary>Everything as it was at the open; from then on the server keeps it and sends each change here.</summary>
    public AccountBook Book { get; }

    /// <summary>
    /// Inserts the account together with the book's counters, so that after a restart no id is
    /// handed out twice. The counters are saved as they stand at the call: the caller takes its id
    /// and advances NextAccountId first. A name already in the table breaks the UNIQUE rule, which
    /// fails the task and undoes the counters too.
    /// </summary>
    public Task AddAccount(StoredAccount a, AccountBook book)
    {
        var values = AccountValues(a, a.LastLogin);
        var (nextAccount, guests) = (book.NextAccountId, book.GuestCount);
        // The delegate runs later on the writer thread, so it uses the copied values and leaves
        // the live account and book alone.
        return Change(tx =>
        {
            Run(tx, InsertAccount, values);
            SetMeta(tx, "next_account_id", nextAccount);
            SetMeta(tx, "guest_count", guests);
        });
    }

    /// <summary>
    /// Saves the login time that the expiry at the next open compares with its cutoff; a guest
    /// whose login is not saved here ages from the earlier one.
    /// </summary>
    public Task SetLastLogin(StoredAccount a)
    {
        var (id, lastLogin) = (a.Id, a.LastLogin);
        // The number of changed rows is not looked at, here and in the other updates: an id that
        // is not in the table changes nothing and the task still completes normally.
        return Change(tx => Run(tx, "UPDATE accounts SET last_login = $t WHERE id = $id", ("$t", lastLogin), ("$id", id)));
    }

    /// <summary>
    /// Salt and hash go in one statement, since a hash can be checked only with the salt it was
    /// made with.
    /// </summary>
    public Task SetPassword(StoredAccount a)
    {
        var (id, salt, hash) = (a.Id, a.Salt, a.Hash);
        return Change(tx => Run(tx, "UPDATE accounts SET salt = $salt, hash = $hash WHERE id = $id", ("$salt", salt), ("$hash", hash), ("$id", id)));
    }

    /// <summary>
    /// Saves LastCharId as the account holds it at the call, so it is set on the account first. The
    /// column has no foreign key, and the database does not check that such a character exists.
    /// </summary>
    public Task SetLastCharacter(StoredAccount a)
    {
        var (id, lastChar) = (a.Id, a.LastCharId);
        return Change(tx => Run(tx, "UPDATE accounts SET last_char_id = $c WHERE id = $id", ("$c", lastChar), ("$id", id)));
    }

    /// <summary>
    /// Inserts the character's own row and the next free id together. As with AddAccount,
    /// NextCharId must be advanced before the call. The account's row has to be there already, or
    /// queued earlier, because account_id refers to it. Bag, skills, mail and spirits are not
    /// written here but by their own methods.
    /// </summary>
    public Task AddCharacter(StoredCharacter c, AccountBook book)
    {
        var values = CharacterValues(c);
        var next = book.NextCharId;
        return Change(tx =>
        {
            Run(tx, InsertCharacter, values);
            SetMeta(tx, "next_char_id", next);
        });
    }

    /// <summary>Saves one skill-bar entry of the character, replacing what the slot held.</summary>
    public Task SetSkillSlot(StoredCharacter c, int slotNo, StoredSlot slot)
    {
        // The slot's values are read inside the delegate, unlike the id, which is taken out here.
        var charId = c.CharId;
        return Change(tx => Run(tx, "INSERT INTO skill_slots VALUES ($c, $n, $id, $type, $serial) ON CONFLICT (char_id, slot_no) DO UPDATE "
            + "SET slot_id = excluded.slot_id, slot_type = excluded.slot_type, serial_no = excluded.serial_no",
            ("$c", charId), ("$n", slotNo), ("$id", slot.SlotId), ("$type", slot.SlotType), ("$serial", slot.SerialNo)));
    }

    /// <summary>Saves the survival matches the character has won.</summary>
    public Task SetSurvivalWins(StoredCharacter c)
    {
        // A character without a win has no row, and Read then leaves SurvivalWins at its default;
        // the first save inserts, later ones overwrite.
        var (charId, wins) = (c.CharId, c.SurvivalWins);
        return Change(tx => Run(tx, "INSERT INTO survival_wins VALUES ($c, $w) ON CONFLICT (char_id) DO UPDATE SET wins = excluded.wins", ("$c", charId), ("$w", wins)));
    }

    /// <summary>Saves the character's fame.</summary>
    public Task SetFame(StoredCharacter c)
    {
        // Both figures are written as totals, not as differences, so saving twice gives the same
        // result.
        var (charId, cur, total) = (c.CharId, c.CurFame, c.TotalFame);
        return Change(tx => Run(tx, "UPDATE characters SET cur_fame = $cur, total_fame = $total WHERE char_id = $c", ("$cur", cur), ("$total", total), ("$c", charId)));
    }

    /// <summary>
    /// Saves the bag's sizes, the character's maximum skill points and the given positions and equipment slots as they
    /// are now, in one transaction (a new bag, or an item used, moved or worn).
    /// </summary>
    public Task SaveBag(StoredCharacter c, IEnumerable<int> positions, IEnumerable<int> equipmentSlots) => Change(BagWrite(c, positions, equipmentSlots));

    /// <summary>
    /// Saves a trade in one transaction: the account's gold, CC and video reward time, the character's fame, the given
    /// bag positions and the mail just claimed.
    /// </summary>
    public Task SaveTrade(StoredAccount a, StoredCharacter c, IEnumerable<int> positions, IEnumerable<StoredMail>? claimed = null)
    {
        // The two parts take their values now and are run below within one transaction. If the
        // character has no bag, BagWrite throws here, on the caller's thread, and nothing is
        // queued.
        var wallet = WalletWrite(a);
        var bag = BagWrite(c, positions, []);
        var (charId, cur, total) = (c.CharId, c.CurFame, c.TotalFame);
        // Copied to a list now, because the sequence could otherwise be evaluated on the writer
        // thread after its source has changed. Null means that no mail was claimed.
        var mailIds = claimed?.Select(m => m.MailId).ToList() ?? [];
        // All parts commit or none does: gold spent without the item arriving, or a mail's content
        // received with the mail still unclaimed, cannot be what a restart finds.
        return Change(tx =>
        {
            wallet(tx);
            Run(tx, "UPDATE characters SET cur_fame = $cur, total_fame = $total WHERE char_id = $c", ("$cur", cur), ("$total", total), ("$c", charId));
            bag(tx);
            // Marks the mail claimed whatever the object's own flag says. The test on char_id
            // keeps the update to mail of this character.
            foreach (var id in mailIds) Run(tx, "UPDATE mail SET claimed = 1 WHERE mail_id = $m AND char_id = $c", ("$m", id), ("$c", charId));
        });
    }

    /// <summary>Saves the account's gold, CC and video reward time.</summary>
    public Task SetWallet(StoredAccount a) => Change(WalletWrite(a));

    /// <summary>
    /// Returns the write instead of queueing it, so that SetWallet can run it alone and SaveTrade
    /// and SaveCheckIn within a larger transaction. Values are fixed when this is called, not when
    /// the delegate runs.
    /// </summary>
    private Action<SqliteTransaction> WalletWrite(StoredAccount a)
    {
        var (id, gold, cc, ads) = (a.Id, a.Gold, a.Cc, a.AdsEndTime);
        return tx => Run(tx, "INSERT INTO wallets VALUES ($a, $gold, $cc, $ads) ON CONFLICT (account_id) DO UPDATE "
            + "SET gold = excluded.gold, cc = excluded.cc, ads_end = excluded.ads_end", ("$a", id), ("$gold", gold), ("$cc", cc), ("$ads", ads));
    }

    /// <summary>Saves the account's VIP end and the day of its last check-in.</summary>
    public Task SetVip(StoredAccount a) => Change(VipWrite(a));

    /// <summary>Saves a VIP check-in in one transaction: the day, the account's gold and CC and the given bag positions.</summary>
    public Task SaveCheckIn(StoredAccount a, StoredCharacter c, IEnumerable<int> positions)
    {
        // The day of the check-in and its reward are joined so that a failure between them can
        // neither give the reward without using up the day nor use up the day without the reward.
        var (vip, wallet, bag) = (VipWrite(a), WalletWrite(a), BagWrite(c, positions, []));
        return Change(tx =>
        {
            vip(tx);
            wallet(tx);
            bag(tx);
        });
    }

    /// <summary>
    /// Built like WalletWrite, for SetVip and SaveCheckIn. The first save makes the row; an account
    /// without one keeps its default VIP values at the next read.
    /// </summary>
    private Action<SqliteTransaction> VipWrite(StoredAccount a)
    {
        var (id, end, day) = (a.Id, a.VipEndTime, a.VipCheckInDay);
        return tx => Run(tx, "INSERT INTO vip VALUES ($a, $end, $day) ON CONFLICT (account_id) DO UPDATE "
            + "SET vip_end = excluded.vip_end, check_in_day = excluded.check_in_day", ("$a", id), ("$end", end), ("$day", day));
    }

    /// <summary>Saves the account's auto-potion settings.</summary>
    public Task SetAutoPotion(StoredAccount a)
    {
        // Settings that are null are written as four zeros, and Read will bring them back as
        // zeros, not as null.
        var (id, (hp, hpPercent, mp, mpPercent)) = (a.Id, a.AutoPotion ?? default);
        return Change(tx => Run(tx, "INSERT INTO auto_potions VALUES ($a, $hp, $hpp, $mp, $mpp) ON CONFLICT (account_id) DO UPDATE SET "
            + "hp_item = excluded.hp_item, hp_percent = excluded.hp_percent, mp_item = excluded.mp_item, mp_percent = excluded.mp_percent",
            ("$a", id), ("$hp", hp), ("$hpp", hpPercent), ("$mp", mp), ("$mpp", mpPercent)));
    }

    /// <summary>Saves the character's spent skill points, the given skills' levels and bag positions in one transaction.</summary>
    public Task SaveSkills(StoredCharacter c, IEnumerable<int> skillIds, IEnumerable<int> positions)
    {
        // Here for the items a skill costs: bag positions, spent points and levels stand or fall
        // together.
        var bag = BagWrite(c, positions, []);
        var (charId, spent) = (c.CharId, c.CurSkillPoin);
        // ToList matters: it reads the levels now, on the caller's thread, where a lazy query
        // would read SkillLevels later on the writer thread while the server may be changing it.
        var levels = skillIds.Select(id => (id, c.SkillLevels[id])).ToList();
        return Change(tx =>
        {
            Run(tx, "UPDATE characters SET cur_skill_points = $sp WHERE char_id = $c", ("$sp", spent), ("$c", charId));
            foreach (var (skill, level) in levels)
                Run(tx, "INSERT INTO skill_levels VALUES ($c, $s, $l) ON CONFLICT (char_id, skill_id) DO UPDATE SET level = excluded.level",
                    ("$c", charId), ("$s", skill), ("$l", level));
            bag(tx);
        });
    }

    /// <summary>
    /// A plain insert, so an id already in the table fails the change instead of overwriting a
    /// mail. The next mail id is not stored; ReadEconomy works it out again from the rows.
    /// </summary>
    public Task AddMail(StoredCharacter c, StoredMail m)
    {
        (string, object)[] values =
        [
            ("$m", m.MailId), ("$c", c.CharId), ("$sender", m.Sender), ("$title", m.Title), ("$desc", m.Description), ("$gold", m.Gold),
            ("$cc", m.Cc), ("$it", m.ItemId), ("$am", m.Amount), ("$it2", m.ItemId2), ("$am2", m.Amount2), ("$tm", m.Time), ("$claimed", m.Claimed),
        ];
        return Change(tx => Run(tx, "INSERT INTO mail VALUES ($m, $c, $sender, $title, $desc, $gold, $cc, $it, $am, $it2, $am2, $tm, $claimed)", values));
    }

    // The bag's sizes, the maximum skill points and the given positions and equipment slots, read now, written later.
    private Action<SqliteTransaction> BagWrite(StoredCharacter c, IEnumerable<int> positions, IEnumerable<int> equipmentSlots)
    {
        // Thrown to the caller directly, not through the task, and before anything is queued.
        var bag = c.Bag ?? throw new InvalidOperationException("character " + c.CharId + " has no bag");
        var charId = c.CharId;
        var (maxSlot, maxPetSlot, nextSerial, maxSkillPoints) = (bag.MaxSlot, bag.MaxPetSlot, bag.NextSerial, c.MaxSkillPoin);
        // Copies the given stacks now. Positions [2, 5] give two entries with what stacks 2 and 5
        // hold at this moment, and a position outside the list throws here. Positions left out
        // keep their stored rows, so the caller has to name every one it changed.
        var stacks = positions.Select(p => (p, bag.Stacks[p].ItemId, bag.Stacks[p].Amount, bag.Stacks[p].SerialNo)).ToList();
        var worn = equipmentSlots.Select(s => (s, bag.Equipment[s])).ToList();
        return tx =>
        {
            // The bag's row comes first because stacks and equipment refer to it. It is updated in
            // place on a conflict: replacing it would delete the old row and, by the cascade, all
            // the stacks and equipment under it.
            Run(tx, "INSERT INTO bags VALUES ($c, $max, $pets, $serial) ON CONFLICT (char_id) DO UPDATE "
                + "SET max_slot = excluded.max_slot, max_pet_slot = excluded.max_pet_slot, next_serial = excluded.next_serial",
                ("$c", charId), ("$max", maxSlot), ("$pets", maxPetSlot), ("$serial", nextSerial));
            Run(tx, "UPDATE characters SET max_skill_points = $sp WHERE char_id = $c", ("$sp", maxSkillPoints), ("$c", charId));
            // A position is overwritten, not deleted: one that has been emptied keeps a row with
            // the values of the empty stack.
            foreach (var (position, item, amount, serial) in stacks)
                Run(tx, "INSERT INTO bag_stacks VALUES ($c, $p, $item, $amount, $serial) ON CONFLICT (char_id, position) DO UPDATE "
                    + "SET item_id = excluded.item_id, amount = excluded.amount, serial_no = excluded.serial_no",
                    ("$c", charId), ("$p", position), ("$item", item), ("$amount", amount), ("$serial", serial));
            // Works as for the stacks, with the equipment slot as the key; a slot taken off is
            // stored with whatever value the bag now has there.
            foreach (var (slot, item) in worn)
                Run(tx, "INSERT INTO equipment VALUES ($c, $s, $item) ON CONFLICT (char_id, slot) DO UPDATE SET item_id = excluded.item_id",
                    ("$c", charId), ("$s", slot), ("$item", item));
        };
    }

    /// <summary>Saves the character's spirits as they are now, in one transaction: the ones no longer held are removed.</summary>
    public Task SavePets(StoredCharacter c)
    {
        // Null means that the character was not given its spirits yet, an empty list that it holds
        // none; only the latter may be saved.
        var pets = c.Pets ?? throw new InvalidOperationException("character " + c.CharId + " has no spirits");
        var charId = c.CharId;
        var rows = pets.Select(p => (p.SerialNo, p.SlotNo, p.PetId, p.CurHp, p.Active)).ToList();
        return Change(tx =>
        {
            // Needed before the spirits, which refer to it, and kept when the list is empty. A
            // character that released its last spirit thus loads with an empty list, and
            // SpiritCommands.Started does not give it a new first one.
            Run(tx, "INSERT INTO spirits_given VALUES ($c) ON CONFLICT (char_id) DO NOTHING", ("$c", charId));
            // Clearing and inserting again also covers released spirits. With serials 1 and 2
            // stored and only 2 still held, both rows go and 2 comes back; the transaction hides
            // the moment in between.
            Run(tx, "DELETE FROM spirits WHERE char_id = $c", ("$c", charId));
            foreach (var (serial, slot, pet, hp, active) in rows)
                Run(tx, "INSERT INTO spirits VALUES ($c, $serial, $slot, $pet, $hp, $active)",
                    ("$c", charId), ("$serial", serial), ("$slot", slot), ("$pet", pet), ("$hp", hp), ("$active", active));
        });
    }

    /// <summary>Removes the character, and with it the account's last played one when that was it.</summary>
    public Task RemoveCharacter(StoredCharacter c, StoredAccount a)
    {
        // LastCharId is written as it stands at the call, so the caller must have reset it already
        // if it named this character.
        var (charId, accountId, lastChar) = (c.CharId, a.Id, a.LastCharId);
        return Change(tx =>
        {
            // The cascades remove the skill slots, bag, skill levels, mail, wins and spirits along
            // with this row.
            Run(tx, "DELETE FROM characters WHERE char_id = $c", ("$c", charId));
            Run(tx, "UPDATE accounts SET last_char_id = $last WHERE id = $id", ("$last", lastChar), ("$id", accountId));
        });
    }

    /// <summary>Writes what is queued, then closes.</summary>
    public void Dispose()
    {
        // Lets Dispose be called again without harm once the first call has finished.
        if (queue.IsAddingCompleted) return;
        // The order counts: no more changes are accepted, the writer works off what is left and
        // ends its loop, and only then is the connection closed. Closing it sooner would fail the
        // changes still waiting.
        queue.CompleteAdding();
        writer.Join();
        connection.Dispose();
    }

    /// <summary>
    /// Queues one change and returns the task for it. Changes are written in the order of the
    /// calls, so a character's bag may be saved right after AddCharacter without waiting for it.
    /// After Dispose the Add throws InvalidOperationException to the caller.
    /// </summary>
    private Task Change(Action<SqliteTransaction> change)
    {
        // Without this option the code awaiting the task could run on the writer thread inside
        // SetResult, holding up later writes and touching the book away from the server thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add((change, done));
        return done.Task;
    }

    /// <summary>
    /// Takes one change at a time until the queue is both closed and empty. A failed change does
    /// not end the loop; the ones after it still run.
    /// </summary>
    private void WriteLoop()
    {
        foreach (var (change, done) in queue.GetConsumingEnumerable())
        {
            try
            {
                // Disposed on leaving the try block, which rolls back a transaction that was not
                // committed before the catch block runs. The next change therefore starts with a
                // clean connection.
                using var tx = connection.BeginTransaction();
                change(tx);
                tx.Commit();
                // Only after the commit, as callers answer their clients on the strength of this.
                done.SetResult();
            }
            catch (Exception e)
            {
                log($"database write failed: {e.Message}");
                // Passes the error to whoever awaits the change; the log line above serves callers
                // that do not await it.
                done.SetException(e);
            }
        }
    }

    /// <summary>
    /// Runs one command text, which may hold several statements as Schema does, and returns the
    /// number of rows changed. Inside a change the transaction must be passed along: the library
    /// refuses a command without it while one is open on the connection. Null is for the
    /// constructor's statements outside any transaction.
    /// </summary>
    private int Run(SqliteTransaction? tx, string sql, params (string name, object value)[] values)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Inserts or overwrites one counter. Read knows the keys by the same texts, so a new counter
    /// needs a case there too.
    /// </summary>
    private void SetMeta(SqliteTransaction tx, string key, long value) =>
        Run(tx, "INSERT INTO meta VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ("$k", key), ("$v", value));

    /// <summary>
    /// The login time is a parameter of its own because the two callers differ: AddAccount passes
    /// the account's, Import the time of the import.
    /// </summary>
    private static (string, object)[] AccountValues(StoredAccount a, long lastLogin) =>
    [
        ("$id", a.Id), ("$name", a.Name), ("$email", a.Email), ("$salt", a.Salt), ("$hash", a.Hash), ("$guest", a.Guest),
        ("$last_char", a.LastCharId), ("$last_login", lastLogin),
    ];

    /// <summary>
    /// The parameter names must match those in InsertCharacter. Shared by AddCharacter and Import.
    /// </summary>
    private static (string, object)[] CharacterValues(StoredCharacter c) =>
    [
        ("$char_id", c.CharId), ("$account_id", c.AccountId), ("$nick", c.Nick), ("$race", c.Race), ("$job", c.Job), ("$male", c.Male),
        ("$cur_fame", c.CurFame), ("$total_fame", c.TotalFame), ("$cur_sp", c.CurSkillPoin), ("$max_sp", c.MaxSkillPoin),
    ];

    // The earlier JSON file: imported in one transaction into an empty database, then renamed so it is not read again.
    private void Import(string file, DateTimeOffset now)
    {
        // The command is disposed before the import starts its own transaction. Any account at all
        // stops the import, and the file then stays where it is.
        using (var count = connection.CreateCommand())
        {
            count.CommandText = "SELECT count(*) FROM accounts";
            if ((long)count.ExecuteScalar()! > 0)
            {
                log($"accounts file {file} not imported: the database already holds accounts");
                return;
            }
        }
        // Load gives an empty book for a file it cannot read, and moves that file aside as ".bad".
        var book = AccountBook.Load(file, log);
        // So a file now gone means that it was unreadable: there is nothing to import or rename.
        if (!File.Exists(file)) return;
        using (var tx = connection.BeginTransaction())
        {
            // Accounts go first, since characters refer to them. The time of the import counts as
            // the last login, which gives imported guests a full GuestLifetime before they expire.
            foreach (var a in book.Accounts) Run(tx, InsertAccount, AccountValues(a, now.ToUnixTimeSeconds()));
            foreach (var c in book.Characters) Run(tx, InsertCharacter, CharacterValues(c));
            SetMeta(tx, "next_account_id", book.NextAccountId);
            SetMeta(tx, "next_char_id", book.NextCharId);
            SetMeta(tx, "guest_count", book.GuestCount);
            tx.Commit();
        }
        var aside = file + ".imported";
        // Renamed only after the commit. Should the process stop in between, the accounts already
        // in the database keep the next open from importing them again.
        File.Move(file, aside, overwrite: true);
        log($"imported {book.Accounts.Count} accounts and {book.Characters.Count} characters from {file}; kept it as {aside}");
    }

    // The bags with their positions (a position never written is empty) and worn items; rows out of range are skipped.
    private void ReadBags(AccountBook book)
    {
        // char_id is the primary key, so no id occurs twice here, which ToDictionary would not
        // accept.
        var byId = book.Characters.ToDictionary(c => c.CharId);
        using (var command = connection.CreateCommand())
        {
            // Bags are read before stacks and equipment, because those rows are put into the bag
            // object made here and are skipped when there is none.
            command.CommandText = "SELECT char_id, max_slot, max_pet_slot, next_serial FROM bags";
            using var r = command.ExecuteReader();
            // The bag starts with max_slot empty stacks, and the stored ones are filled in next. A
            // max_slot of 3 makes positions 0 to 2; a negative one makes none instead of throwing.
            while (r.Read())
                if (byId.TryGetValue(r.GetInt32(0), out var c))
                    c.Bag = new StoredBag
                    {
                        MaxSlot = r.GetInt32(1), MaxPetSlot = r.GetInt32(2), NextSerial = r.GetInt32(3),
                        Stacks = Enumerable.Range(0, Math.Max(0, r.GetInt32(1))).Select(_ => new StoredStack()).ToList(),
                    };
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT char_id, position, item_id, amount, serial_no FROM bag_stacks";
            using var r = command.ExecuteReader();
            // The "is var p" pattern matches any value and only names it for the range test. In a
            // bag of 3 stacks, position 2 is filled and position 3 is passed over.
            while (r.Read())
                if (byId.GetValueOrDefault(r.GetInt32(0))?.Bag is { } bag && r.GetInt32(1) is var p && p >= 0 && p < bag.Stacks.Count)
                    (bag.Stacks[p].ItemId, bag.Stacks[p].Amount, bag.Stacks[p].SerialNo) = (r.GetInt32(2), r.GetInt32(3), r.GetInt32(4));
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT char_id, slot, item_id FROM equipment";
            using var r = command.ExecuteReader();
            // Equipment is checked against the fixed number of slots, not against the bag's size.
            while (r.Read())
                if (byId.GetValueOrDefault(r.GetInt32(0))?.Bag is { } bag && r.GetInt32(1) is var s && s >= 0 && s < StoredBag.EquipmentSlots)
                    bag.Equipment[s] = r.GetInt32(2);
        }
    }

    // The spirits of the characters that were given theirs.
    private void ReadPets(AccountBook book)
    {
        var byId = book.Characters.ToDictionary(c => c.CharId);
        using (var command = connection.CreateCommand())
        {
            // The marker rows come first: they turn Pets from null into an empty list, which is
            // what the rows of the second query are added to.
            command.CommandText = "SELECT char_id FROM spirits_given";
            using var r = command.ExecuteReader();
            while (r.Read())
                if (byId.TryGetValue(r.GetInt32(0), out var c)) c.Pets = [];
        }
        using (var command = connection.CreateCommand())
        {
            // Ordered by serial number, so the list has a settled order after a restart, the one
            // in which SpiritCommands sends it.
            command.CommandText = "SELECT char_id, serial_no, slot_no, pet_id, cur_hp, active FROM spirits ORDER BY char_id, serial_no";
            using var r = command.ExecuteReader();
            while (r.Read())
                byId.GetValueOrDefault(r.GetInt32(0))?.Pets?.Add(new StoredPet
                {
                    SerialNo = r.GetInt32(1), SlotNo = r.GetInt32(2), PetId = r.GetInt32(3), CurHp = r.GetInt32(4), Active = r.GetBoolean(5),
                });
        }
    }

    /// <summary>
    /// Fills a new book in the order the parts depend on one another: counters and accounts, then
    /// characters, then what belongs to them. Runs in the constructor, before the writer exists.
    /// </summary>
    private AccountBook Read()
    {
        var book = new AccountBook();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT key, value FROM meta";
            using var r = command.ExecuteReader();
            // A key that is missing, as in a new database, leaves the book's own default (1 for
            // the next ids), and an unknown key is ignored.
            while (r.Read())
                switch (r.GetString(0))
                {
                    case "next_account_id": book.NextAccountId = r.GetInt32(1); break;
                    case "next_char_id": book.NextCharId = r.GetInt32(1); break;
                    case "guest_count": book.GuestCount = r.GetInt32(1); break;
                }
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT id, name, email, salt, hash, guest, last_char_id, last_login FROM accounts ORDER BY id";
            using var r = command.ExecuteReader();
            while (r.Read())
                book.Accounts.Add(new StoredAccount
                {
                    Id = r.GetInt32(0), Name = r.GetString(1), Email = r.GetString(2), Salt = (byte[])r[3], Hash = (byte[])r[4],
                    Guest = r.GetBoolean(5), LastCharId = r.GetInt32(6), LastLogin = r.GetInt64(7),
                });
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT char_id, account_id, nick, race, job, male, cur_fame, total_fame, cur_skill_points, max_skill_points FROM characters ORDER BY char_id";
            using var r = command.ExecuteReader();
            while (r.Read())
                book.Characters.Add(new StoredCharacter
                {
                    CharId = r.GetInt32(0), AccountId = r.GetInt32(1), Nick = r.GetString(2), Race = r.GetInt32(3), Job = r.GetInt32(4),
                    Male = r.GetBoolean(5), CurFame = r.GetInt32(6), TotalFame = r.GetInt32(7), CurSkillPoin = r.GetInt32(8), MaxSkillPoin = r.GetInt32(9),
                });
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT char_id, slot_no, slot_id, slot_type, serial_no FROM skill_slots";
            using var r = command.ExecuteReader();
            var byId = book.Characters.ToDictionary(c => c.CharId);
            // The slot number is the key, so one slot has one entry, as the table's primary key
            // also demands.
            while (r.Read())
                if (byId.TryGetValue(r.GetInt32(0), out var c)) c.Slots[r.GetInt32(1)] = new StoredSlot(r.GetInt32(2), r.GetInt32(3), r.GetInt32(4));
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT char_id, wins FROM survival_wins";
            using var r = command.ExecuteReader();
            var byId = book.Characters.ToDictionary(c => c.CharId);
            while (r.Read())
                if (byId.TryGetValue(r.GetInt32(0), out var c)) c.SurvivalWins = r.GetInt32(1);
        }
        // These three look up the characters, and ReadEconomy the accounts as well, so they must
        // follow the queries above.
        ReadBags(book);
        ReadEconomy(book);
        ReadPets(book);
        return book;
    }

    // The wallets, the auto-potion settings, the skill levels and the mail; rows of unknown accounts or characters are skipped.
    private void ReadEconomy(AccountBook book)
    {
        // Wallets, VIP and auto-potions belong to the account and are shared by its characters;
        // skill levels and mail belong to a character.
        var accounts = book.Accounts.ToDictionary(a => a.Id);
        var characters = book.Characters.ToDictionary(c => c.CharId);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT account_id, gold, cc, ads_end FROM wallets";
            using var r = command.ExecuteReader();
            while (r.Read())
                if (accounts.TryGetValue(r.GetInt32(0), out var a)) (a.Gold, a.Cc, a.AdsEndTime) = (r.GetInt32(1), r.GetInt32(2), r.GetDouble(3));
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT account_id, vip_end, check_in_day FROM vip";
            using var r = command.ExecuteReader();
            while (r.Read())
                if (accounts.TryGetValue(r.GetInt32(0), out var a)) (a.VipEndTime, a.VipCheckInDay) = (r.GetDouble(1), r.GetInt64(2));
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT account_id, hp_item, hp_percent, mp_item, mp_percent FROM auto_potions";
            using var r = command.ExecuteReader();
            // An account without a row keeps AutoPotion as it was created.
            while (r.Read())
                if (accounts.TryGetValue(r.GetInt32(0), out var a)) a.AutoPotion = (r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4));
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT char_id, skill_id, level FROM skill_levels";
            using var r = command.ExecuteReader();
            while (r.Read())
                if (characters.TryGetValue(r.GetInt32(0), out var c)) c.SkillLevels[r.GetInt32(1)] = r.GetInt32(2);
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT mail_id, char_id, sender, title, description, gold, cc, item_id, amount, item_id2, amount2, time, claimed FROM mail ORDER BY mail_id";
            using var r = command.ExecuteReader();
            while (r.Read())
            {
                // Works out the next free id as one past the highest: mails 3 and 7 give 8, and no
                // mail leaves 1. It stands before the lookup so that a skipped row's id is counted
                // too and cannot be given out again.
                book.NextMailId = Math.Max(book.NextMailId, r.GetInt32(0) + 1);
                if (characters.TryGetValue(r.GetInt32(1), out var c))
                    c.Mail.Add(new StoredMail
                    {
                        MailId = r.GetInt32(0), Sender = r.GetString(2), Title = r.GetString(3), Description = r.GetString(4), Gold = r.GetInt32(5),
                        Cc = r.GetInt32(6), ItemId = r.GetInt32(7), Amount = r.GetInt32(8), ItemId2 = r.GetInt32(9), Amount2 = r.GetInt32(10),
                        Time = r.GetDouble(11), Claimed = r.GetBoolean(12),
                    });
            }
        }
    }
}
