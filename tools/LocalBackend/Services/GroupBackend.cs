using System.Globalization;
using System.Text;
using LocalBackend.Faults;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using LocalBackend.Storage;
using Microsoft.Data.Sqlite;

namespace LocalBackend.Services;

/// <summary>
/// The game-API service "group": groups in the store's table "groups" and their members, with a rank and data
/// each, in "group_members". Writes need a valid API token (401 without): "/create" makes a group (with the id
/// asked for, 409 when taken, or a new one) whose first member, rank 0, is the caller; "/name", "/metadata" and
/// "/member/rank" (no rank removes the member) change a group, and only a member of rank 0 may change them (403
/// otherwise), though any member may remove itself; "/member/metadata" changes the caller's own membership; an
/// unknown group (or membership) is 404. "/batch" answers the groups of the ids asked for, in that order;
/// "/query" the groups every filter holds for, by name, at most <see cref="MaxResults"/>. Filters test
/// "membersCount" (a whole number) or "name" with "=", "!=", "&gt;=", "&gt;", "&lt;=", "&lt;" or "LIKE" (names only, "%" any
/// text); the SQL is built from those fixed texts and every value is a parameter. Wrong types, unknown fields or
/// operators, and names, data or lists over their limits are refused with 400. No leaderboard is kept here, so a
/// group's "score" is always nil.
/// </summary>
public sealed class GroupBackend : IBackendService
{
    public const int MaxIdLength = 128;
    public const int MaxNameLength = 64;
    public const int MaxMetadataBytes = 4096;
    public const int MaxFilters = 10;
    public const int MaxIds = 100;
    public const int MaxResults = 100;

    private const string MembersCount = "(SELECT count(*) FROM group_members m WHERE m.gid = g.gid)";

    private static readonly Dictionary<string, string> Operators = new(StringComparer.Ordinal)
    {
        ["="] = "=",
        ["!="] = "<>",
        [">="] = ">=",
        [">"] = ">",
        ["<="] = "<=",
        ["<"] = "<",
        ["LIKE"] = "LIKE",
    };

    private BackendRoutes? routes;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        CreateTables(routes.Store);
        var api = routes.Api("group");
        api.MapPost("/create", CreateAsync).RequireToken();
        api.MapPost("/name", NameAsync).RequireToken();
        api.MapPost("/metadata", MetadataAsync).RequireToken();
        api.MapPost("/member/metadata", MemberMetadataAsync).RequireToken();
        api.MapPost("/member/rank", RankAsync).RequireToken();
        api.MapPost("/batch", BatchAsync);
        api.MapPost("/query", QueryAsync);
    }

    private static string? Id(string field, string? text) => Rule.Text(field, text, MaxIdLength);

    private static string? Metadata(HttpContext context, byte[]? metadata) =>
        Rule.Binary(context, "metadata") ?? Rule.Bytes("metadata", metadata, MaxMetadataBytes);

    private Task CreateAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        var body = RequestLog.BodyOf(context);
        GroupRecord? asked = null;
        if (body.Length > 0)
        {
            if (Wire.Problem(context, out GroupRecord read) is { } problem)
            {
                return Wire.Invalid(context, problem);
            }

            asked = read;
        }

        var gid = asked?.GroupId ?? Guid.NewGuid().ToString("N");
        if (Id("gid", gid) is { } wrongId)
        {
            return Wire.Invalid(context, wrongId);
        }

        var made = routes!.Store.Run(connection =>
        {
            using var transaction = connection.BeginTransaction();
            using (var insert = connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO groups (gid) VALUES ($gid) ON CONFLICT (gid) DO NOTHING";
                insert.Parameters.AddWithValue("$gid", gid);
                if (insert.ExecuteNonQuery() == 0)
                {
                    return false;
                }
            }

            using var member = connection.CreateCommand();
            member.Transaction = transaction;
            member.CommandText = "INSERT INTO group_members (gid, pid, rank) VALUES ($gid, $pid, 0)";
            member.Parameters.AddWithValue("$gid", gid);
            member.Parameters.AddWithValue("$pid", caller);
            member.ExecuteNonQuery();
            transaction.Commit();
            return true;
        });
        return made ? Wire.Envelope(context, Load([gid])[0]) : Wire.Error(context, 409, "The group id is taken");
    }

    private Task NameAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GroupNameRecord update) ?? Id("gid", update.GroupId) ?? Rule.Text("name", update.Name, MaxNameLength)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        return Refusal(context, update.GroupId!, null) ?? Change(context, "UPDATE groups SET name = $value WHERE gid = $gid", update.GroupId!, null, update.Name);
    }

    private Task MetadataAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GroupMetadataRecord update) ?? Id("id", update.Id) ?? Metadata(context, update.Metadata)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        return Refusal(context, update.Id!, null) ?? Change(context, "UPDATE groups SET metadata = $value WHERE gid = $gid", update.Id!, null, update.Metadata);
    }

    // The membership is the caller's own: the body names only the group.
    private Task MemberMetadataAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GroupMetadataRecord update) ?? Id("id", update.Id) ?? Metadata(context, update.Metadata)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        return Change(context, "UPDATE group_members SET metadata = $value WHERE gid = $gid AND pid = $caller", update.Id!, "", update.Metadata);
    }

    private Task RankAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GroupRankRecord update) ?? Id("gid", update.GroupId) ?? Id("pid", update.ProfileId)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        if (Refusal(context, update.GroupId!, update.Rank is null ? update.ProfileId : null) is { } refusal)
        {
            return refusal;
        }

        return update.Rank is { } rank
            ? Change(context, "INSERT INTO group_members (gid, pid, rank) VALUES ($gid, $pid, $value) ON CONFLICT (gid, pid) DO UPDATE SET rank = excluded.rank", update.GroupId!, update.ProfileId, rank)
            : Change(context, "DELETE FROM group_members WHERE gid = $gid AND pid = $pid", update.GroupId!, update.ProfileId, null, removing: true);
    }

    private Task BatchAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GroupBatchRecord batch) ?? Rule.List("names", batch.Names, 1, MaxIds, Id)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var names = batch.Names!;

        var found = Load(names.Distinct(StringComparer.Ordinal).ToList()).ToDictionary(g => g.GroupId!, StringComparer.Ordinal);
        var groups = names.Distinct(StringComparer.Ordinal).Where(found.ContainsKey).Select(id => found[id]).ToList();
        return Wire.Envelope(context, new GroupPackRecord { Groups = groups });
    }

    private Task QueryAsync(HttpContext context)
    {
        if ((Wire.Problem(context, out GroupQueryRecord query) ?? Rule.List("filters", query.Filters, 1, MaxFilters)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var filters = query.Filters!;

        var where = new StringBuilder();
        var values = new List<object>();
        foreach (var filter in filters)
        {
            if (filter is null || filter.Operator is null || !Operators.TryGetValue(filter.Operator, out var op))
            {
                return Wire.Invalid(context, Rule.Must("filters[].operator", "be one of " + string.Join(", ", Operators.Keys)));
            }

            if (Rule.Text("filters[].value", filter.Value, MaxNameLength, min: 0) is { } wrongValue)
            {
                return Wire.Invalid(context, wrongValue);
            }

            var value = filter.Value!;

            string column;
            if (filter.Field == "name")
            {
                column = "g.name";
                values.Add(value);
            }
            else if (filter.Field == "membersCount" && op != "LIKE" && long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                column = MembersCount;
                values.Add(count);
            }
            else
            {
                return Wire.Invalid(context, Rule.Must("filters[].field", "be \"name\", or \"membersCount\" with a whole number as its value and any operator but LIKE"));
            }

            where.Append(where.Length == 0 ? " WHERE " : " AND ").Append(column).Append(' ').Append(op).Append(" $v").Append(values.Count - 1);
        }

        var ids = routes!.Store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT g.gid FROM groups g" + where + " ORDER BY g.name, g.gid LIMIT " + MaxResults.ToString(CultureInfo.InvariantCulture);
            for (var i = 0; i < values.Count; i++)
            {
                command.Parameters.AddWithValue("$v" + i.ToString(CultureInfo.InvariantCulture), values[i]);
            }

            using var reader = command.ExecuteReader();
            var found = new List<string>();
            while (reader.Read())
            {
                found.Add(reader.GetString(0));
            }

            return found;
        });
        var groups = Load(ids).ToDictionary(g => g.GroupId!, StringComparer.Ordinal);
        return Wire.Envelope(context, new GroupPackRecord { Groups = ids.Select(id => groups[id]).ToList() });
    }

    /// <summary>Makes the tables of groups and their members when they are not there yet.</summary>
    public static void CreateTables(BackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Define(
            "CREATE TABLE IF NOT EXISTS groups (gid TEXT PRIMARY KEY, name TEXT, metadata BLOB); "
            + "CREATE INDEX IF NOT EXISTS groups_by_name ON groups (name); "
            + "CREATE TABLE IF NOT EXISTS group_members (gid TEXT NOT NULL, pid TEXT NOT NULL, rank INTEGER NOT NULL, metadata BLOB, PRIMARY KEY (gid, pid))");
    }

    /// <summary>Makes <paramref name="pid"/> a member of the group <paramref name="gid"/> at <paramref name="rank"/>, making the group when it is not there: what a test uses to set up a group without its founder's requests.</summary>
    public static void AddMember(BackendStore store, string gid, string pid, int rank)
    {
        ArgumentNullException.ThrowIfNull(store);
        CreateTables(store);
        store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO groups (gid) VALUES ($gid) ON CONFLICT (gid) DO NOTHING; "
                + "INSERT INTO group_members (gid, pid, rank) VALUES ($gid, $pid, $rank) ON CONFLICT (gid, pid) DO UPDATE SET rank = excluded.rank";
            command.Parameters.AddWithValue("$gid", gid);
            command.Parameters.AddWithValue("$pid", pid);
            command.Parameters.AddWithValue("$rank", rank);
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>Whether <paramref name="pid"/> is a member of the group <paramref name="gid"/>; what other services ask of a group's members.</summary>
    public static bool IsMember(BackendStore store, string gid, string pid)
    {
        ArgumentNullException.ThrowIfNull(store);
        return RankOf(store, gid, pid) is not null;
    }

    // The member's rank; none for a non-member or an unknown group.
    private static long? RankOf(BackendStore store, string gid, string pid) => store.Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT rank FROM group_members WHERE gid = $gid AND pid = $pid";
        command.Parameters.AddWithValue("$gid", gid);
        command.Parameters.AddWithValue("$pid", pid);
        return command.ExecuteScalar() as long?;
    });

    private bool Exists(string gid) => routes!.Store.Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM groups WHERE gid = $gid";
        command.Parameters.AddWithValue("$gid", gid);
        return (long)command.ExecuteScalar()! > 0;
    });

    // Whether the caller may change the group: 404 for an unknown group, 403 unless the caller is a member of
    // rank 0 or a member removing itself (<paramref name="leaving"/>, the profile being removed); none when it may.
    private Task? Refusal(HttpContext context, string gid, string? leaving)
    {
        var caller = Caller.Of(context);
        if (!Exists(gid))
        {
            return Wire.Error(context, 404, "No such group");
        }

        var rank = RankOf(routes!.Store, gid, caller);
        if (rank == 0 || (rank is not null && string.Equals(leaving, caller, StringComparison.Ordinal)))
        {
            return null;
        }

        return Wire.Error(context, 403, "Only a member of rank 0 changes a group; any other member may only leave it");
    }

    // Runs one change for a caller with a valid token: 404 when it touched nothing (removing an absent member is no error).
    private Task Change(HttpContext context, string sql, string gid, string? pid, object? value, bool removing = false)
    {
        var caller = Caller.Of(context);
        var changed = routes!.Store.Run(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$gid", gid);
            command.Parameters.AddWithValue("$pid", (object?)pid ?? DBNull.Value);
            command.Parameters.AddWithValue("$caller", caller);
            command.Parameters.AddWithValue("$value", value ?? DBNull.Value);
            return command.ExecuteNonQuery();
        });
        return changed > 0 || removing ? Wire.EnvelopeRaw(context, [MessagePackCode.Nil]) : Wire.Error(context, 404, "No such group or membership");
    }

    private List<GroupRecord> Load(List<string> ids) => routes!.Store.Run(connection =>
    {
        var groups = new List<GroupRecord>();
        foreach (var gid in ids)
        {
            using var group = connection.CreateCommand();
            group.CommandText = "SELECT name, metadata FROM groups WHERE gid = $gid";
            group.Parameters.AddWithValue("$gid", gid);
            using var reader = group.ExecuteReader();
            if (!reader.Read())
            {
                continue;
            }

            var record = new GroupRecord { GroupId = gid, Name = reader.IsDBNull(0) ? null : reader.GetString(0), Metadata = reader.IsDBNull(1) ? null : (byte[])reader[1], Members = [] };
            using var members = connection.CreateCommand();
            members.CommandText = "SELECT pid, rank, metadata FROM group_members WHERE gid = $gid ORDER BY rank, pid";
            members.Parameters.AddWithValue("$gid", gid);
            using var rows = members.ExecuteReader();
            while (rows.Read())
            {
                record.Members.Add(new GroupMemberRecord { ProfileId = rows.GetString(0), GroupId = gid, Rank = rows.GetInt32(1), Metadata = rows.IsDBNull(2) ? null : (byte[])rows[2] });
            }

            groups.Add(record);
        }

        return groups;
    });
}
