/*
 * Selects the SQL variants and whether DbSession runs its statements synchronously.
 */
namespace Pitlane.Server.Storage;

public enum SqlDialect
{
    Sqlite,
    Postgres,
}
