namespace Platform;

/// <summary>Answers runtime permission queries and requests.</summary>
public interface IPermissionService
{
    bool IsGranted(string permission);

    /// <summary>Asks for the permission; it may be granted by a later query.</summary>
    void Request(string permission);
}
