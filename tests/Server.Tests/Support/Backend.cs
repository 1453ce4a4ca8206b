/*
 * Names the database a test runs on, SQLite or PostgreSQL.
 */
namespace Gemfall.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}
