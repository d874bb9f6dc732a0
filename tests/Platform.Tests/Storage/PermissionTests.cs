/*
 * Ties the storage permission to what the disk really allows: the check creates the persistent
 * folder and tries to write there, so the answer can change from one call to the next. The tests
 * work on DataDir and clean up what they put there. The last one swaps in other services and shows
 * that a new host puts the defaults back.
 */
using Platform;

namespace Platform.Tests.Storage;

public sealed class PermissionTests : EngineTestBase
{
    [Fact]
    public void Storage_write_is_granted_when_the_persistent_folder_can_be_written_and_creates_it()
    {
        Assert.False(Directory.Exists(DataDir));
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
        Assert.True(Directory.Exists(DataDir));
        // Whatever the check writes to test the folder is gone afterwards, so only the empty
        // folder is left.
        Assert.Empty(Directory.GetFileSystemEntries(DataDir));
        // A permission that has nothing to do with storage is simply granted on the desktop.
        Assert.True(Permission.HasUserAuthorizedPermission("android.permission.CAMERA"));
        Directory.Delete(DataDir, true);
    }

    [Fact]
    public void Storage_write_is_refused_when_a_file_stands_where_the_folder_should_be()
    {
        // Only the parent is created, so that a plain file can take the folder's own path and make
        // creating the folder impossible.
        Directory.CreateDirectory(Path.GetDirectoryName(DataDir)!);
        File.WriteAllText(DataDir, "in the way");
        try
        {
            Assert.False(Permission.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
            // Asking for the permission cannot remove the obstacle, so the answer stays false.
            Permission.RequestUserPermission(Permission.ExternalStorageWrite);
            Assert.False(Permission.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
            File.Delete(DataDir);
            // Once the file is gone the same call succeeds, which shows that the refusal was not
            // remembered.
            Assert.True(Permission.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
        }
        finally
        {
            if (File.Exists(DataDir))
                File.Delete(DataDir);
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, true);
        }
    }

    [Fact]
    public void A_new_host_drops_stand_in_services()
    {
        Permission.service = new Refusing();
        ExpansionFiles.downloader = new NoDownloader();
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
        Assert.NotNull(ExpansionFiles.Obtain());
        // These services are static and would leak from one world into the next; creating a host
        // resets them.
        using var next = GameHost.CreateHeadless();
        Assert.IsType<DesktopPermissions>(Permission.service);
        Assert.Null(ExpansionFiles.Obtain());
    }

    /// <summary>
    /// Refuses everything, so a false answer proves that this service was asked instead of the
    /// desktop one.
    /// </summary>
    private sealed class Refusing : IPermissionService
    {
        public bool IsGranted(string permission) => false;

        public void Request(string permission)
        {
        }
    }

    /// <summary>
    /// Only its presence counts: Obtain returns it even though it reports itself as unavailable.
    /// </summary>
    private sealed class NoDownloader : IExpansionFileDownloader
    {
        public bool available => false;

        public string? GetExpansionFilePath() => null;

        public string? GetMainOBBPath() => null;

        public string? GetPatchOBBPath() => null;

        public void FetchOBB()
        {
        }
    }
}
