/*
 * Gives names to numbers that SQLite itself defines. SQLite3Native casts the library's raw
 * integers straight to ColType and ExtendedResult without a lookup or check, so each value must
 * equal SQLite's, and a number with no member here still passes through as an unnamed enum value.
 */
namespace VantorLib.SQLite3;

public static partial class SQLite3Native
{
    /// <summary>
    /// Threading modes for sqlite3_config, which SQLite accepts for these only while the library is
    /// not initialised.
    /// </summary>
    public enum ConfigOption
    {
        SingleThread = 1,
        MultiThread = 2,
        Serialized = 3,
    }

    /// <summary>
    /// A column holding SQL NULL reports 5, not 0.
    /// </summary>
    public enum ColType
    {
        Integer = 1,
        Float = 2,
        Text = 3,
        Blob = 4,
        Null = 5,
    }

    /// <summary>SQLite's extended result codes.</summary>
    public enum ExtendedResult
    {
        /// <summary>
        /// The low byte is the primary code and the rest tells the cases apart: 266 = 1 * 256 + 10,
        /// the first I/O error.
        /// </summary>
        IOErrorRead = 266,
        IOErrorShortRead = 522,
        IOErrorWrite = 778,
        IOErrorFsync = 1034,
        IOErrorDirFSync = 1290,
        IOErrorTruncate = 1546,
        IOErrorFStat = 1802,
        IOErrorUnlock = 2058,
        IOErrorRdlock = 2314,
        IOErrorDelete = 2570,
        IOErrorBlocked = 2826,
        IOErrorNoMem = 3082,
        IOErrorAccess = 3338,
        IOErrorCheckReservedLock = 3594,
        IOErrorLock = 3850,
        IOErrorClose = 4106,
        IOErrorDirClose = 4362,
        IOErrorSHMOpen = 4618,
        IOErrorSHMSize = 4874,
        IOErrorSHMLock = 5130,
        IOErrorSHMMap = 5386,
        IOErrorSeek = 5642,
        IOErrorDeleteNoEnt = 5898,
        IOErrorMMap = 6154,
        LockedSharedcache = 262,
        BusyRecovery = 261,
        CannottOpenNoTempDir = 270,
        CannotOpenIsDir = 526,
        CannotOpenFullPath = 782,
        CorruptVTab = 267,
        ReadonlyRecovery = 264,
        ReadonlyCannotLock = 520,
        ReadonlyRollback = 776,
        /// <summary>
        /// Same rule with primary code 4: 516 = 2 * 256 + 4.
        /// </summary>
        AbortRollback = 516,
        ConstraintCheck = 275,
        ConstraintCommitHook = 531,
        ConstraintForeignKey = 787,
        ConstraintFunction = 1043,
        ConstraintNotNull = 1299,
        ConstraintPrimaryKey = 1555,
        ConstraintTrigger = 1811,
        ConstraintUnique = 2067,
        ConstraintVTab = 2323,
        NoticeRecoverWAL = 283,
        NoticeRecoverRollback = 539,
    }
}
