namespace Platform;

/// <summary>The desktop's permissions: storage access is whether the persistent data folder can be written.</summary>
public sealed class DesktopPermissions : IPermissionService
{
    private const string ProbeName = ".write-probe";

    public bool IsGranted(string permission) =>
        permission is not (Permission.ExternalStorageWrite or Permission.ExternalStorageRead) || PersistentFolderWritable();

    // There is no dialog to show: a later query looks at the folder again.
    public void Request(string permission)
    {
    }

    private static bool PersistentFolderWritable()
    {
        var folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder))
            return false;
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ProbeName);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }
}
