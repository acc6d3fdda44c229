using System.Text.Json;

namespace Quobbin.Backend;

/// <summary>What stops the server at its start, as one line for its user (a file that is missing or broken, a database that cannot be reached).</summary>
public static class StartupProblem
{
    public static string? Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e switch
        {
            FileNotFoundException f => "no such file: " + (f.FileName ?? f.Message),
            DirectoryNotFoundException or UnauthorizedAccessException or InvalidDataException or IOException => e.Message,
            JsonException j => "a file is not the JSON expected: " + j.Message,
            Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException => "the database cannot be used: " + e.Message,
            System.Net.Sockets.SocketException => "the database cannot be reached: " + e.Message,
            _ => null,
        };
    }

    /// <summary>The database as shown: a SQLite path, or a PostgreSQL database without its password.</summary>
    public static string Where(string database)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (!BackendStore.IsPostgres(database))
        {
            return database;
        }

        var builder = new Npgsql.NpgsqlConnectionStringBuilder(PostgresEngine.ConnectionString(database));
        return $"PostgreSQL {builder.Database} on {builder.Host}:{builder.Port}";
    }
}
