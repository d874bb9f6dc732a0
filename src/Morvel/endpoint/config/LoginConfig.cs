namespace morvel.endpoint;

/// <summary>A session's login data: plain, credential or key-bundle login.</summary>
/// <remarks>Fixed once made, apart from its <see cref="MvkUpdater"/>. It has no text form of its own, so no token shows in a log.</remarks>
public sealed class LoginConfig
{
    private readonly string? username;
    private readonly string? token;
    private readonly string platflag;
    private readonly MvkBundle? mvkBundle;
    private readonly string subid;
    private readonly ProviderLoginDataManager? pldm;
    private MvkUpdater? mvkUpdater;

    public LoginConfig(string? username, string? token, string platflag, MvkBundle? mvkBundle, string subid, ProviderLoginDataManager? pldm)
    {
        ArgumentNullException.ThrowIfNull(platflag);
        ArgumentNullException.ThrowIfNull(subid);
        this.username = username;
        this.token = token;
        this.platflag = platflag;
        this.mvkBundle = mvkBundle;
        this.subid = subid;
        this.pldm = pldm;
    }

    public static LoginConfig plainLogin(string username, string token, string platflag) => new(username, token, platflag, null, "", null);

    public static LoginConfig plainLogin(string username, string token, string platflag, string subid) => new(username, token, platflag, null, subid, null);

    public static LoginConfig plainLogin(string username, string token, string platflag, ProviderLoginDataManager? pldm) => new(username, token, platflag, null, "", pldm);

    public static LoginConfig plainLogin(string username, string token, string platflag, string subid, ProviderLoginDataManager? pldm) => new(username, token, platflag, null, subid, pldm);

    /// <summary>The user name is the credential up to its first ","; the token the authentication code.</summary>
    public static LoginConfig credentialLogin(string credential, string authcode) => credentialLogin(credential, authcode, "", null);

    public static LoginConfig credentialLogin(string credential, string authcode, string subid) => credentialLogin(credential, authcode, subid, null);

    public static LoginConfig credentialLogin(string credential, string authcode, ProviderLoginDataManager? pldm) => credentialLogin(credential, authcode, "", pldm);

    public static LoginConfig credentialLogin(string credential, string authcode, string subid, ProviderLoginDataManager? pldm) =>
        new(decodeMainCredential(credential), authcode, "credential", null, subid, pldm);

    public static LoginConfig mvkLogin(MvkBundle bundle) => mvkLogin(bundle, "", null);

    public static LoginConfig mvkLogin(MvkBundle bundle, string subid) => mvkLogin(bundle, subid, null);

    public static LoginConfig mvkLogin(MvkBundle bundle, ProviderLoginDataManager? pldm) => mvkLogin(bundle, "", pldm);

    public static LoginConfig mvkLogin(MvkBundle bundle, string subid, ProviderLoginDataManager? pldm)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return new(null, null, "mvk", bundle, subid, pldm);
    }

    /// <summary>The key bundle's chain when the login has one, else the user name.</summary>
    public string? getUsername() => mvkBundle is not null ? mvkBundle.x509() : username;

    /// <summary>The key bundle's signature of <paramref name="nonce"/> when the login has one, else the token.</summary>
    public string? getToken(codec.Octets nonce) => mvkBundle is not null ? mvkBundle.sign(nonce) : token;

    public string getPlatflagRaw() => platflag;

    /// <summary>The platform flag, then ":" and the sub-id when there is one.</summary>
    public string getPlatflag() => subid.Length != 0 ? platflag + ":" + subid : platflag;

    public ProviderLoginDataManager? getProviderLoginDataManager() => pldm;

    public void setMvkUpdater(MvkUpdater? mvkUpdater)
    {
        Interlocked.MemoryBarrier();
        this.mvkUpdater = mvkUpdater;
    }

    public MvkUpdater? getMvkUpdater()
    {
        var u = mvkUpdater;
        Interlocked.MemoryBarrier();
        return u;
    }

    private static string decodeMainCredential(string credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        int comma = credential.IndexOf(',', StringComparison.Ordinal);
        return comma < 0 ? credential : credential[..comma];
    }
}
