using Microsoft.Data.Sqlite;

namespace LocalBackend.Storage;

/// <summary>
/// The backend's whole state: one SQLite database of values by scope and key (a file, or in memory for tests).
/// Every statement takes its values as parameters; calls are serialised on one connection.
/// </summary>
public sealed class BackendStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Lock gate = new();

    /// <param name="path">The database file; none keeps the state in memory for as long as the store lives.</param>
    public BackendStore(string? path = null)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute("CREATE TABLE IF NOT EXISTS entries (scope TEXT NOT NULL, key TEXT NOT NULL, value BLOB NOT NULL, PRIMARY KEY (scope, key))");
    }

    public byte[]? Get(string scope, string key)
    {
        lock (gate)
        {
            using var command = Command("SELECT value FROM entries WHERE scope = $scope AND key = $key", scope, key);
            return command.ExecuteScalar() as byte[];
        }
    }

    public void Put(string scope, string key, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            using var command = Command("INSERT INTO entries (scope, key, value) VALUES ($scope, $key, $value) ON CONFLICT (scope, key) DO UPDATE SET value = excluded.value", scope, key);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }
    }

    public bool Delete(string scope, string key)
    {
        lock (gate)
        {
            using var command = Command("DELETE FROM entries WHERE scope = $scope AND key = $key", scope, key);
            return command.ExecuteNonQuery() > 0;
        }
    }

    /// <summary>The keys of a scope in key order.</summary>
    public IReadOnlyList<string> Keys(string scope)
    {
        lock (gate)
        {
            using var command = Command("SELECT key FROM entries WHERE scope = $scope ORDER BY key", scope, null);
            using var reader = command.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read())
            {
                keys.Add(reader.GetString(0));
            }

            return keys;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the store's connection, alone: what a service with tables of its own uses.
    /// Its statements must take every value as a parameter.
    /// </summary>
    public T Run<T>(Func<SqliteConnection, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            return work(connection);
        }
    }

    /// <summary>Runs statements that take no values, such as a service's CREATE TABLE and CREATE INDEX.</summary>
    public void Define(string sql)
    {
        lock (gate)
        {
            Execute(sql);
        }
    }

    public string? GetText(string scope, string key) => Get(scope, key) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    public void PutText(string scope, string key, string value) => Put(scope, key, System.Text.Encoding.UTF8.GetBytes(value));

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, string scope, string? key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$scope", scope);
        if (key is not null)
        {
            command.Parameters.AddWithValue("$key", key);
        }

        return command;
    }
}
