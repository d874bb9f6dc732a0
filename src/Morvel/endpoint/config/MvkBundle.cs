using System.Text;
using morvel.codec;

namespace morvel.endpoint;

/// <summary>The key bundle of a key-bundle login: a certificate chain and the key that signs the login token.</summary>
public class MvkBundle
{
    /// <summary>The certificate chain, opaque to the client.</summary>
    public Octets chain = new();

    /// <summary>The login user name: the chain in Base64.</summary>
    public virtual string x509() => Encoding.ASCII.GetString(Base64Encode.transform(chain.getBytes()));

    /// <summary>The login token for <paramref name="message"/>.</summary>
    public virtual string sign(Octets message) => throw new NotSupportedException("key bundle signing is not available");
}
