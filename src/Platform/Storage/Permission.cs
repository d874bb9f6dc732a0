namespace Platform;

/// <summary>
/// Runtime permissions as the Android side names them. On the desktop the storage-write permission
/// means the persistent data folder is writable (it is created when missing); other permissions are granted.
/// </summary>
/// <remarks>Main thread only. A run's permissions come from <see cref="service"/>, which every new host starts afresh.</remarks>
public static class Permission
{
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";

    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";

    private static ApplicationState S => World.Current.App;

    /// <summary>Who answers permission queries in this run; tests put a stand-in here.</summary>
    public static IPermissionService service
    {
        get => S.Permissions;
        set => S.Permissions = value ?? new DesktopPermissions();
    }

    public static bool HasUserAuthorizedPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        return S.Permissions.IsGranted(permission);
    }

    /// <summary>Asks for a permission; the answer shows in later queries (on the desktop at once).</summary>
    public static void RequestUserPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        S.Permissions.Request(permission);
    }
}
