/*
 * Checks that a LocalStorage given a bare file name creates the missing data folder, puts its
 * database there, and reads back what it stored.
 */
using VantorLib.SQLite3;

namespace Vantor.Tests.storage;

public sealed class LocalStorageFolderTests : VantorEngineTestBase
{
    [Fact]
    public void A_store_named_by_the_scripts_opens_on_a_first_run_without_a_persistent_folder()
    {
        Assert.False(Directory.Exists(DataDir));
        var store = new LocalStorage("kv.db");
        try
        {
            Assert.True(store.setItem("k", "v"));
            Assert.Equal("v", store.getItem("k"));
        }
        finally
        {
            store.Close();
        }
        Assert.True(File.Exists(Path.Combine(DataDir, "kv.db")));
    }
}
