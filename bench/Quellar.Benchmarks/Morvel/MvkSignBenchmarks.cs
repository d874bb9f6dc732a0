using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using morvel.codec;
using morvel.endpoint;
using morvel.peer;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// One login token of a 2048-bit key bundle: the CRT form against the modulus-and-exponent form
/// (the baseline), with the base library's PKCS #1 signature of the same digest for scale.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class MvkSignBenchmarks
{
    private readonly Octets _message = new(new byte[256]);
    private RSA _key = null!;
    private MvkBundle _modulus = null!;
    private MvkBundle _crt = null!;
    private byte[] _digest = [];

    [GlobalSetup]
    public void Setup()
    {
        (_key, var chain) = KeyBundleWriter.newKey("CN=bench");
        var passphrase = "bench"u8.ToArray();
        _modulus = MvkBundle.createInstance(new Octets(KeyBundleWriter.write(chain, _key, true, passphrase)), new Octets(passphrase));
        _crt = MvkBundle.createInstance(new Octets(KeyBundleWriter.write(chain, _key, false, passphrase)), new Octets(passphrase));
        _digest = System.Security.Cryptography.SHA256.HashData(_message.getBytes());
    }

    [GlobalCleanup]
    public void Cleanup() => _key.Dispose();

    [Benchmark(Baseline = true)]
    public string ModulusForm() => _modulus.sign(_message);

    [Benchmark]
    public string CrtForm() => _crt.sign(_message);

    [Benchmark]
    public byte[] BaseLibraryPkcs1() => _key.SignHash(_digest, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
}
