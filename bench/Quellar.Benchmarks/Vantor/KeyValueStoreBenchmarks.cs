/*
 * Measures single reads and writes of a small key/value table through the store and through direct
 * SQLite calls. Setup fills two separate database files with the same 256 keys, so reads find a
 * row and writes replace an existing one. All benchmarks draw their keys from one rotating
 * counter. The kept statements belong to the raw connection and live from Setup to Cleanup, while
 * the per-call variants prepare and finalize their own.
 */
using BenchmarkDotNet.Attributes;
using SQLitePCL;
using VantorLib.SQLite3;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// The scripts' key/value store (<c>setItem</c>, <c>getItem</c>) against SQLitePCLRaw prepared statements
/// doing the same in the same run: prepared per call as the store does, and one statement kept and reset.
/// Each write commits on its own, as the store's writes do.
/// </summary>
[MemoryDiagnoser]
public class KeyValueStoreBenchmarks
{
    /// <summary>
    /// Must stay a power of two, because NextKey uses Keys - 1 as a bit mask.
    /// </summary>
    private const int Keys = 256;

    private string _dir = "";
    private LocalStorage _store = null!;
    private sqlite3 _raw = null!;
    private sqlite3_stmt _keptSet = null!;
    private sqlite3_stmt _keptGet = null!;
    private string[] _keys = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Platform.EngineLog.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("kvbench").FullName;
        _store = new LocalStorage(Path.Combine(_dir, "store.db"), true);
        _keys = Enumerable.Range(0, Keys).Select(i => "player.setting." + i).ToArray();
        foreach (var k in _keys)
            _store.setItem(k, "value of " + k);

        raw.sqlite3_open_v2(Path.Combine(_dir, "raw.db"), out _raw, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        raw.sqlite3_exec(_raw, "CREATE TABLE IF NOT EXISTS DBItemData(key TEXT PRIMARY KEY,value TEXT);");
        // Prepared only after the table exists, since SQLite resolves table names when it compiles
        // a statement.
        raw.sqlite3_prepare_v2(_raw, "INSERT OR REPLACE INTO DBItemData(key,value) VALUES(?,?);", out _keptSet);
        raw.sqlite3_prepare_v2(_raw, "SELECT value FROM DBItemData WHERE key=?;", out _keptGet);
        foreach (var k in _keys)
            RawSet(k, "value of " + k);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Close();
        // Statements are finalized before the connection closes, as sqlite3_close refuses to close
        // while any remain; the files can be deleted after that.
        raw.sqlite3_finalize(_keptSet);
        raw.sqlite3_finalize(_keptGet);
        raw.sqlite3_close(_raw);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Masking with 255 wraps the counter: call 256 gives index 0 again. The index stays within 0
    /// to 255 even after the integer overflows to negative values.
    /// </summary>
    private string NextKey() => _keys[_next++ & (Keys - 1)];

    [Benchmark]
    public bool StoreSetItem() => _store.setItem(NextKey(), "changed value");

    [Benchmark]
    public bool RawPreparedSet() => RawSet(NextKey(), "changed value");

    [Benchmark]
    public bool RawKeptStatementSet()
    {
        // Parameters are numbered from 1. Binding is allowed only on a reset statement, so the
        // reset below prepares the next call; it leaves the old bindings in place, and these lines
        // overwrite them.
        raw.sqlite3_bind_text16(_keptSet, 1, NextKey());
        raw.sqlite3_bind_text16(_keptSet, 2, "changed value");
        var ok = raw.sqlite3_step(_keptSet) == raw.SQLITE_DONE;
        raw.sqlite3_reset(_keptSet);
        return ok;
    }

    [Benchmark]
    public string StoreGetItem() => _store.getItem(NextKey());

    [Benchmark]
    public string? RawPreparedGet()
    {
        raw.sqlite3_prepare_v2(_raw, "SELECT value FROM DBItemData WHERE key=?;", out var stmt);
        raw.sqlite3_bind_text16(stmt, 1, NextKey());
        // The text is converted to a managed string before the statement is finalized, because
        // SQLite frees the column memory at that point. A key without a row gives an empty string.
        var value = raw.sqlite3_step(stmt) == raw.SQLITE_ROW ? raw.sqlite3_column_text(stmt, 0).utf8_to_string() : "";
        raw.sqlite3_finalize(stmt);
        return value;
    }

    [Benchmark]
    public string? RawKeptStatementGet()
    {
        raw.sqlite3_bind_text16(_keptGet, 1, NextKey());
        var value = raw.sqlite3_step(_keptGet) == raw.SQLITE_ROW ? raw.sqlite3_column_text(_keptGet, 0).utf8_to_string() : "";
        // The step stopped on a row, so the statement is still open; the reset ends the read and
        // makes the statement ready to bind again.
        raw.sqlite3_reset(_keptGet);
        return value;
    }

    /// <summary>
    /// Shared by Setup and the per-call benchmark. An INSERT yields no rows, so success is
    /// SQLITE_DONE, and the outcome is saved before the statement is finalized.
    /// </summary>
    private bool RawSet(string key, string value)
    {
        raw.sqlite3_prepare_v2(_raw, "INSERT OR REPLACE INTO DBItemData(key,value) VALUES(?,?);", out var stmt);
        raw.sqlite3_bind_text16(stmt, 1, key);
        raw.sqlite3_bind_text16(stmt, 2, value);
        var ok = raw.sqlite3_step(stmt) == raw.SQLITE_DONE;
        raw.sqlite3_finalize(stmt);
        return ok;
    }
}
