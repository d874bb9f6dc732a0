using Platform;

namespace Vantor.Tests.boot;

/// <summary>Permissions for tests: refused until the test (or, when set, a request) grants them; requests are counted.</summary>
internal sealed class StandInPermissions : IPermissionService
{
    public bool Granted { get; set; }

    /// <summary>The system dialog's answer: a request grants the permission.</summary>
    public bool GrantOnRequest { get; set; }

    public int Requests { get; private set; }

    public bool IsGranted(string permission) => Granted;

    public void Request(string permission)
    {
        Requests++;
        if (GrantOnRequest)
            Granted = true;
    }
}
