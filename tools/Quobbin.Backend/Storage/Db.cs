using System.Data;
using System.Data.Common;

namespace Quobbin.Backend;

/// <summary>Which SQL the store speaks where the two databases differ.</summary>
public enum SqlDialect
{
    Sqlite,
    Postgres,
}

/// <summary>
/// One unit of work on a connection, inside a transaction when it writes: statements with their
/// values as parameters (named @x), never pasted into the text.
/// </summary>
public sealed class Db
{
    private readonly DbConnection connection;
    private readonly DbTransaction? transaction;

    public Db(DbConnection connection, DbTransaction? transaction, SqlDialect dialect)
    {
        this.connection = connection;
        this.transaction = transaction;
        Dialect = dialect;
    }

    public SqlDialect Dialect { get; }

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public List<T> Rows<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(read);
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
#pragma warning disable CA2100 // The statements are the store's own constants; every value comes in as a parameter.
        command.CommandText = sql;
#pragma warning restore CA2100
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            if (value is null)
            {
                // A typed null, so that PostgreSQL can tell what "@x IS NULL" compares.
                parameter.DbType = DbType.String;
            }

            command.Parameters.Add(parameter);
        }

        return command;
    }
}

/// <summary>Where the store's units of work run: reads as they come, writes committed before they are acknowledged.</summary>
public interface IStoreEngine : IDisposable
{
    SqlDialect Dialect { get; }

    /// <summary>Runs <paramref name="work"/> in a transaction; the task ends once that transaction is committed. A thrown error leaves nothing of it.</summary>
    Task<T> WriteAsync<T>(Func<Db, T> work);

    T Read<T>(Func<Db, T> work);
}
