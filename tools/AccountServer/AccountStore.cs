/*
 * Keeps accounts and their save archives in two SQLite tables, users and saves, which share the
 * user_id key. The constructor creates the folder, file and schema; after that each operation
 * opens and disposes its own connection, so an instance holds just a path and a connection string.
 * Lookups end in Read, which builds an Account, a snapshot that later writes do not touch. Add and
 * Bind check and write inside one transaction, and SaveArchive writes both tables in one. Text
 * that is not set is stored as an empty string, not NULL.
 */
using Microsoft.Data.Sqlite;

namespace AccountServer;

/// <summary>One stored account, as the store keeps it.</summary>
public sealed record Account(
    string userId, string id, string device, string socialPlatform, string socialToken,
    string registerTime, string ticket, string fileToken, string fileDate);

/// <summary>
/// Accounts and their save archives in one SQLite file. Every change runs in a write transaction,
/// so a crash leaves either the old or the new state, and the file outlives the process.
/// </summary>
public sealed class AccountStore
{
    /// <summary>
    /// The order is a contract: Read takes the values by position to fill Account, and the VALUES
    /// list in Add follows it too. All nine are strings, so a swapped pair would still compile and
    /// put, say, a ticket into the file token.
    /// </summary>
    private const string _COLUMNS = "user_id, id, device, social_platform, social_token, register_time, ticket, file_token, file_date";

    private readonly string _connection;

    public AccountStore(string folder)
    {
        // SQLite creates a missing database file in this mode but not a missing folder; an
        // existing folder is left as it is.
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "accounts.db");
        _connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var db = Open();
        // The journal mode is stored in the database file, so setting it here also covers the
        // connections opened later. Readers can then go on while one writer works.
        Execute(db, null, "PRAGMA journal_mode = WAL;");
        // Runs at every start and leaves existing tables alone, so a column added to this text
        // does not reach a database that already has the table. The social index covers bound rows
        // only: many accounts may hold an empty platform and token, but a real pair occurs once.
        Execute(db, null, """
            CREATE TABLE IF NOT EXISTS users (
                user_id TEXT PRIMARY KEY,
                id TEXT NOT NULL UNIQUE,
                device TEXT NOT NULL,
                social_platform TEXT NOT NULL DEFAULT '',
                social_token TEXT NOT NULL DEFAULT '',
                register_time TEXT NOT NULL,
                ticket TEXT NOT NULL DEFAULT '',
                file_token TEXT NOT NULL DEFAULT '',
                file_date TEXT NOT NULL DEFAULT '');
            CREATE UNIQUE INDEX IF NOT EXISTS users_social ON users (social_platform, social_token) WHERE social_platform <> '';
            CREATE TABLE IF NOT EXISTS saves (
                user_id TEXT PRIMARY KEY REFERENCES users (user_id),
                data BLOB NOT NULL);
            """);
    }

    /// <summary>The database file.</summary>
    public string path { get; }

    public Account? FindById(string id) => Find("id = $v", id);

    public Account? FindByUserId(string userId) => Find("user_id = $v", userId);

    /// <summary>
    /// Expects a real identity: an empty platform with an empty token would match the accounts that
    /// have no binding.
    /// </summary>
    public Account? FindBySocial(string platform, string token)
    {
        using var db = Open();
        return Read(db, null, $"SELECT {_COLUMNS} FROM users WHERE social_platform = $p AND social_token = $t", ("$p", platform), ("$t", token));
    }

    /// <summary>
    /// Adds an account, bound to an identity when one is given, as one step. False when the id is
    /// taken; null when the identity belongs to another account (nothing is added then).
    /// </summary>
    public bool? Add(Account account)
    {
        using var db = Open();
        using var transaction = db.BeginTransaction();
        // BeginTransaction takes the write lock up front, so no other writer can add the same id
        // between this check and the insert. An early return disposes the transaction uncommitted,
        // which rolls it back. When both the id and the identity are taken, the id decides and the
        // answer is false.
        if (Read(db, transaction, $"SELECT {_COLUMNS} FROM users WHERE id = $v", ("$v", account.id)) != null) return false;
        // Without the length test, a second account without a binding would match the first one's
        // empty pair and be refused.
        if (account.socialPlatform.Length > 0
            && Read(db, transaction, $"SELECT {_COLUMNS} FROM users WHERE social_platform = $p AND social_token = $t",
                ("$p", account.socialPlatform), ("$t", account.socialToken)) != null)
            return null;
        Execute(db, transaction, $"INSERT INTO users ({_COLUMNS}) VALUES ($u, $i, $d, $p, $t, $r, $k, $f, $fd)",
            ("$u", account.userId), ("$i", account.id), ("$d", account.device), ("$p", account.socialPlatform),
            ("$t", account.socialToken), ("$r", account.registerTime), ("$k", account.ticket), ("$f", account.fileToken), ("$fd", account.fileDate));
        transaction.Commit();
        return true;
    }

    public void SetTicket(string userId, string ticket) => Update(userId, "ticket = $v", ticket);

    public void SetDevice(string userId, string device) => Update(userId, "device = $v", device);

    /// <summary>Binds the identity to the account, replacing its old binding; false when another account holds it.</summary>
    public bool Bind(string userId, string platform, string token)
    {
        using var db = Open();
        using var transaction = db.BeginTransaction();
        var owner = Read(db, transaction, $"SELECT {_COLUMNS} FROM users WHERE social_platform = $p AND social_token = $t", ("$p", platform), ("$t", token));
        // An account may bind the identity it already holds; the update then writes the same
        // values again.
        if (owner != null && owner.userId != userId) return false;
        Execute(db, transaction, "UPDATE users SET social_platform = $p, social_token = $t WHERE user_id = $u", ("$p", platform), ("$t", token), ("$u", userId));
        transaction.Commit();
        return true;
    }

    /// <summary>Replaces the account's archive, its save time and its download token together.</summary>
    public void SaveArchive(string userId, byte[] data, string fileDate, string fileToken)
    {
        using var db = Open();
        using var transaction = db.BeginTransaction();
        // The saves table holds one row per account: the first upload inserts it, and a later one
        // hits the key conflict and overwrites the data.
        Execute(db, transaction, "INSERT INTO saves (user_id, data) VALUES ($u, $d) ON CONFLICT (user_id) DO UPDATE SET data = excluded.data",
            ("$u", userId), ("$d", data));
        Execute(db, transaction, "UPDATE users SET file_date = $fd, file_token = $f WHERE user_id = $u", ("$fd", fileDate), ("$f", fileToken), ("$u", userId));
        transaction.Commit();
    }

    public byte[]? LoadArchive(string userId)
    {
        using var db = Open();
        using var command = Command(db, null, "SELECT data FROM saves WHERE user_id = $u", ("$u", userId));
        // ExecuteScalar gives null when no row matches, so an account that has never uploaded
        // yields null.
        return command.ExecuteScalar() as byte[];
    }

    /// <summary>
    /// The condition is spliced into the SQL as it stands, so pass only fixed text from this class;
    /// the value travels as $v.
    /// </summary>
    private Account? Find(string where, string value)
    {
        using var db = Open();
        return Read(db, null, $"SELECT {_COLUMNS} FROM users WHERE {where}", ("$v", value));
    }

    /// <summary>
    /// A single statement commits by itself, so no explicit transaction is needed. An unknown
    /// userId changes no row and raises no error.
    /// </summary>
    private void Update(string userId, string set, string value)
    {
        using var db = Open();
        Execute(db, null, $"UPDATE users SET {set} WHERE user_id = $u", ("$v", value), ("$u", userId));
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connection);
        db.Open();
        return db;
    }

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        // The provider refuses to run a command whose transaction differs from the one pending on
        // its connection, so callers pass null only when none is open.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static void Execute(SqliteConnection db, SqliteTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(db, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first row, or null when there is none. GetString throws on NULL, so the columns
    /// read here must stay NOT NULL.
    /// </summary>
    private static Account? Read(SqliteConnection db, SqliteTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(db, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
            reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8));
    }
}
