using System.Text;
using morvel.codec;
using morvel.defines;

namespace morvel.endpoint;

/// <summary>The session's answers to providers that ask for login data.</summary>
/// <remarks>Not locked: fill it before the session starts.</remarks>
public sealed class ProviderLoginDataManager
{
    private readonly Dictionary<int, ProviderLoginData> map = new();

    public static ProviderLoginDataManager createInstance() => new();

    /// <summary>User data for the provider (label 0).</summary>
    /// <exception cref="ArgumentException">The provider has an entry already; the first stays.</exception>
    public void add(int pvid, Octets unsafedata) => map.Add(pvid, new ProviderLoginData(pvid, ProviderLoginData.tUserData, 0, unsafedata));

    /// <summary>Tunnel data for the provider under a label.</summary>
    /// <exception cref="ArgumentException">The provider has an entry already; the first stays.</exception>
    public void add(int pvid, int label, Octets data) => map.Add(pvid, new ProviderLoginData(pvid, ProviderLoginData.tTunnelData, label, data));

    /// <summary>Tunnel data given as Base64 text.</summary>
    public void add(int pvid, int label, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        add(pvid, label, new Octets(Base64Decode.transform(Encoding.ASCII.GetBytes(data))));
    }

    public ICollection<int> getProviderIds() => map.Keys;

    /// <exception cref="KeyNotFoundException">The provider has no entry.</exception>
    public bool isSafe(int pvid) => map[pvid].type == ProviderLoginData.tTunnelData;

    /// <exception cref="KeyNotFoundException">The provider has no entry.</exception>
    public int getLabel(int pvid) => map[pvid].label;

    /// <exception cref="KeyNotFoundException">The provider has no entry.</exception>
    public Octets getData(int pvid) => map[pvid].data;

    /// <summary>The provider's entry, or none.</summary>
    public ProviderLoginData? get(int pvid) => map.GetValueOrDefault(pvid);
}
