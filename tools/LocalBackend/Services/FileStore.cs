using LocalBackend.Storage;
using Microsoft.Data.Sqlite;

namespace LocalBackend.Services;

/// <summary>
/// Stored files in the backend's SQLite store, table "files": by store ("file-storage", "volatile-storage",
/// "user-secrets"), application id and name, with their content type. Names are checked before they are used
/// (<see cref="IsValidName"/>); they are keys of the table, never paths on a disk.
/// </summary>
public static class FileStore
{
    /// <summary>The longest file name accepted.</summary>
    public const int MaxNameLength = 512;

    /// <summary>The most segments a file name may have.</summary>
    public const int MaxSegments = 32;

    /// <summary>What a valid file name must be, as a 400 answer says it.</summary>
    public const string NameRule = "be a slash-separated path of at most 32 segments and 512 characters, no segment empty, \".\" or \"..\", without a backslash, a colon or a control character";

    /// <summary>The largest file accepted.</summary>
    public const int MaxFileBytes = 2 << 20;

    public static void CreateTable(BackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE IF NOT EXISTS files (store TEXT NOT NULL, app TEXT NOT NULL, name TEXT NOT NULL, content_type TEXT NOT NULL, content BLOB NOT NULL, PRIMARY KEY (store, app, name))";
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Whether <paramref name="name"/> may name a file: a relative slash-separated path of at most
    /// <see cref="MaxSegments"/> segments and <see cref="MaxNameLength"/> characters, no segment empty, "." or "..",
    /// no backslash, colon or control character.
    /// </summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            return false;
        }

        var segments = name.Split('/');
        return segments.Length <= MaxSegments
            && segments.All(segment => segment.Length > 0 && segment is not "." and not "..")
            && !name.Any(c => c is '\\' or ':' || char.IsControl(c));
    }

    /// <summary>Writes a file, replacing one of the same name.</summary>
    public static void Put(BackendStore store, string storeName, string app, string name, string contentType, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Run(connection =>
        {
            using var command = Command(connection, "INSERT INTO files (store, app, name, content_type, content) VALUES ($store, $app, $name, $type, $content) ON CONFLICT (store, app, name) DO UPDATE SET content_type = excluded.content_type, content = excluded.content", storeName, app, name);
            command.Parameters.AddWithValue("$type", contentType);
            command.Parameters.AddWithValue("$content", content);
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>The file's content and content type; none when there is no such file.</summary>
    public static (byte[] Content, string ContentType)? Get(BackendStore store, string storeName, string app, string name)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Run<(byte[], string)?>(connection =>
        {
            using var command = Command(connection, "SELECT content, content_type FROM files WHERE store = $store AND app = $app AND name = $name", storeName, app, name);
            using var reader = command.ExecuteReader();
            return reader.Read() ? ((byte[])reader[0], reader.GetString(1)) : null;
        });
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, string storeName, string app, string name)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$store", storeName);
        command.Parameters.AddWithValue("$app", app);
        command.Parameters.AddWithValue("$name", name);
        return command;
    }
}
