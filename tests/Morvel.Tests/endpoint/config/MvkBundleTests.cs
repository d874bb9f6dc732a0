/*
 * Tests MvkBundle, which reads an encrypted RSA key bundle, signs login tokens with it and saves
 * it under another passphrase. A bundle holds either the modulus n with the exponent d or the CRT
 * numbers p, q, exp1, exp2 and coef, and most tests run both forms because they must give the same
 * results. TestKeys and KeyBundleWriter build the input independently of the class under test, and
 * .NET's own cryptography supplies the expected values. Read, Numbers, Take and Cipher are helpers
 * for building bundles and taking tokens apart.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using morvel.codec;
using morvel.endpoint;
using morvel.peer;

namespace Morvel.Tests.endpoint.config;

public class MvkBundleTests
{
    private static readonly Octets s_message = new(Encoding.ASCII.GetBytes("shared secret"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bundles_load_with_the_writers_numbers_and_chain(bool modulusForm)
    {
        var b = TestKeys.Bundle(modulusForm);
        var k = TestKeys.Private;

        Assert.Equal(MvkBundle.MAGIC, b.magic);
        Assert.Equal(TestKeys.Chain, b.chain.getBytes());
        Assert.Equal(Convert.ToBase64String(TestKeys.Chain), b.x509());
        Assert.Equal(TestKeys.Passphrase, b.passphrase.getBytes());
        // Same order as Numbers: n, d, p, q, exp1, exp2, coef. The numbers that a form does not
        // carry stay zero.
        BigInteger[] expected = modulusForm
            ? [TestKeys.N, TestKeys.Unsigned(k.D), 0, 0, 0, 0, 0]
            : [0, 0, TestKeys.Unsigned(k.P), TestKeys.Unsigned(k.Q), TestKeys.Unsigned(k.DP), TestKeys.Unsigned(k.DQ), TestKeys.Unsigned(k.InverseQ)];
        Assert.Equal(expected, Numbers(b));
        Assert.Equal("morvel.endpoint.MvkBundle", b.ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Save_writes_the_same_bundle_under_a_new_passphrase_and_changes_nothing(bool modulusForm)
    {
        var b = TestKeys.Bundle(modulusForm);
        // Taken before save so that the later comparison can show that saving left the signing
        // state alone. This works because signing the same message twice gives the same token.
        var token = b.sign(s_message);
        var other = Encoding.UTF8.GetBytes("new passphrase");

        var saved = b.save(new Octets(other));

        // The server side's writer, built on the base library's AES, is the oracle for the bytes.
        Assert.Equal(TestKeys.Data(modulusForm, other), saved.getBytes());
        var back = MvkBundle.createInstance(saved, new Octets(other));
        Assert.Equal(Numbers(b), Numbers(back));
        Assert.Equal(b.chain, back.chain);
        Assert.Equal(b.magic, back.magic);
        // A zero coef marks the modulus form, so the saved copy must keep the form of its source.
        Assert.Equal(modulusForm, back.coef.IsZero);
        Assert.Equal(other, back.passphrase.getBytes());
        // The bundle still signs with the passphrase it was read with.
        Assert.Equal(token, b.sign(s_message));
        Assert.Equal(TestKeys.Passphrase, b.passphrase.getBytes());
        // The new passphrase replaces the old one in the saved data; the old one must no longer
        // open it.
        Assert.Throws<MarshalException>(() => MvkBundle.createInstance(saved, new Octets(TestKeys.Passphrase)));
    }

    public static TheoryData<string> BadData() => new()
    {
        "empty", "three bytes", "wrong magic", "magic only", "cut body", "cut in the chain",
        "wrong passphrase", "empty passphrase", "negative size",
        "coef not q's inverse", "p of one", "negative p", "d of zero", "d not below n",
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_fails_with_MarshalException(string kind)
    {
        var data = TestKeys.Data(modulusForm: false);
        var k = TestKeys.Private;
        BigInteger p = TestKeys.Unsigned(k.P), q = TestKeys.Unsigned(k.Q), dp = TestKeys.Unsigned(k.DP), dq = TestKeys.Unsigned(k.DQ);
        BigInteger coef = TestKeys.Unsigned(k.InverseQ), n = TestKeys.N, d = TestKeys.Unsigned(k.D);
        // Crt takes p, q, dp, dq and coef in that order, Modulus takes n and d. Both encrypt under
        // the right passphrase, so such a bundle decrypts and only its numbers are bad.
        byte[] Crt(params BigInteger[] numbers) => KeyBundleWriter.write(TestKeys.Chain, false, numbers, TestKeys.Passphrase);
        byte[] Modulus(params BigInteger[] numbers) => KeyBundleWriter.write(TestKeys.Chain, true, numbers, TestKeys.Passphrase);
        var passphrase = TestKeys.Passphrase;
        // The two passphrase kinds fall through to the last arm, keep the valid data and change
        // the passphrase below. The negative size goes through Cipher, so the bad length appears
        // only after decryption.
        data = kind switch
        {
            "empty" => [],
            "three bytes" => "MVK"u8.ToArray(),
            "wrong magic" => KeyBundleWriter.write(TestKeys.Chain, false, [p, q, dp, dq, coef], passphrase, magic: 0x4D564B31),
            "magic only" => "MVK0"u8.ToArray(),
            "cut body" => data[..^1],
            "cut in the chain" => data[..40],
            "negative size" => [.. "MVK0"u8, .. Cipher([0xF0, 0xFF, 0xFF, 0xFF, 0xFE, 0, 0, 0, 0])],
            "coef not q's inverse" => Crt(p, q, dp, dq, coef + 1),
            "p of one" => Crt(1, q, dp, dq, 1),
            "negative p" => Crt(-p, q, dp, dq, coef),
            "d of zero" => Modulus(n, 0),
            "d not below n" => Modulus(n, n + d),
            _ => data,
        };
        if (kind == "wrong passphrase")
            passphrase = Encoding.UTF8.GetBytes("correct horsf");
        if (kind == "empty passphrase")
            passphrase = [];

        // Assert.Throws accepts only this exact type, so an arithmetic, index or cryptographic
        // exception that escapes from the loader fails the test.
        Assert.Throws<MarshalException>(() => MvkBundle.createInstance(new Octets(data), new Octets(passphrase)));
    }

    /// <summary>
    /// Both orders of the primes are run, since p above q and p below q give different differences
    /// in the CRT step.
    /// </summary>
    [Theory]
    [InlineData(61, 53)]
    [InlineData(53, 61)]
    public void The_CRT_power_equals_m_to_the_d_mod_n_for_every_m_below_n(int pi, int qi)
    {
        // Small enough to try every message: n = 61 * 53 = 3233, (p - 1) * (q - 1) = 3120, and 17
        // * 2753 = 46801 = 15 * 3120 + 1.
        BigInteger p = pi, q = qi, n = p * q, e = 17, d = 2753;
        Assert.Equal(BigInteger.One, e * d % ((p - 1) * (q - 1)));
        // Because p is prime, q to the power p - 2 is the inverse of q modulo p. For p = 61 and q
        // = 53 this is 38, as 38 * 53 = 2014 = 33 * 61 + 1.
        var coef = BigInteger.ModPow(q, p - 2, p);
        // The exponents are reduced to each prime: for p = 61 and q = 53 they are 2753 mod 60 = 53
        // and 2753 mod 52 = 49.
        var crt = Read(false, p, q, d % (p - 1), d % (q - 1), coef);
        var modulus = Read(true, n, d);
        int negative = 0, multiples = 0;

        // The range includes 0 and the multiples of p and q, which have no inverse modulo n but
        // must still come out right.
        for (var m = BigInteger.Zero; m < n; m++)
        {
            Assert.Equal(BigInteger.ModPow(m, d, n), crt.encrypt(m));
            Assert.Equal(BigInteger.ModPow(m, d, n), modulus.encrypt(m));
            var a = BigInteger.ModPow(m % p, d % (p - 1), p);
            var b = BigInteger.ModPow(m % q, d % (q - 1), q);
            // The remainder operator of BigInteger keeps the dividend's sign, so a negative a - b
            // must be brought back into 0 to p - 1 before the parts are combined.
            if (a < b)
                negative++;
            // Here the correction term is zero and the result is b alone; adding p to such a
            // remainder without a further reduction would give a number outside the range.
            if ((a - b) * coef % p == 0)
                multiples++;
        }
        // The table holds both edge cases: a negative difference and one whose product p divides.
        Assert.True(negative > 0 && multiples > 0, $"{negative} negative, {multiples} multiples");
    }

    public static TheoryData<bool, string> Messages()
    {
        var data = new TheoryData<bool, string>();
        // A message whose digest has its top bit set, so read as signed it would be negative.
        int i = 0;
        // Stops at the first counter value whose digest starts with a byte of 0x80 or more. The
        // search is deterministic, so each run uses the same message.
        while (System.Security.Cryptography.SHA256.HashData(BitConverter.GetBytes(i))[0] < 0x80)
            i++;
        foreach (var form in new[] { true, false })
        {
            data.Add(form, "");
            data.Add(form, "0102030405");
            data.Add(form, Convert.ToHexString(BitConverter.GetBytes(i)));
            data.Add(form, Convert.ToHexString(new byte[256]));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_token_carries_an_RSA_signature_of_the_digest_and_the_passphrase(bool modulusForm, string messageHex)
    {
        var message = Convert.FromHexString(messageHex);

        var token = TestKeys.Bundle(modulusForm).sign(new Octets(message));

        Assert.StartsWith("MVK0", token, StringComparison.Ordinal);
        // After the four plain characters the token is Base64 of two fields, each with its size in
        // front: the signature, then the passphrase.
        var bytes = Convert.FromBase64String(token[4..]);
        int pos = 0;
        var s = Take(bytes, ref pos);
        Assert.Equal(TestKeys.Passphrase, Take(bytes, ref pos));
        // Nothing may follow the passphrase.
        Assert.Equal(bytes.Length, pos);
        // Minimal two's complement: a leading zero only before a set top bit.
        Assert.True(s.Length <= 257);
        Assert.False(s.Length > 1 && s[0] == 0 && s[1] < 0x80);
        // A set top bit would make the number negative, while a signature lies between 0 and n -
        // 1.
        Assert.False(s[0] >= 0x80);
        // The base library's public exponent is the oracle: s^e mod n is the digest.
        var digest = TestKeys.Unsigned(System.Security.Cryptography.SHA256.HashData(message));
        // The result is compared with the bare digest as a number, so any padding put around the
        // digest before signing would fail here.
        Assert.Equal(digest, BigInteger.ModPow(new BigInteger(s, isBigEndian: true), TestKeys.E, TestKeys.N));
        // The other form of the same key must give the identical token, since both compute the
        // same power.
        Assert.Equal(TestKeys.Bundle(!modulusForm).sign(new Octets(message)), token);
    }

    [Fact]
    public void Numbers_cross_as_minimal_twos_complement()
    {
        Assert.Equal([0x00], MvkBundle.toByteArray(0));
        // The single byte 80 would read as -128, so 128 needs a leading zero byte; 127 does not.
        Assert.Equal([0x00, 0x80], MvkBundle.toByteArray(128));
        Assert.Equal([0x7F], MvkBundle.toByteArray(127));
        Assert.Equal([0xFF], MvkBundle.toByteArray(-1));
        Assert.Equal(new BigInteger(128), MvkBundle.toBigInteger([0x00, 0x80]));
        Assert.Equal(new BigInteger(-128), MvkBundle.toBigInteger([0x80]));
        // An empty array reads as zero, although zero itself is written as one 00 byte.
        Assert.Equal(BigInteger.Zero, MvkBundle.toBigInteger([]));
    }

    /// <summary>
    /// The chain of three bytes is no certificate, so loading has to treat the chain as opaque
    /// data.
    /// </summary>
    private static MvkBundle Read(bool modulusForm, params BigInteger[] numbers) =>
        new(new Octets(KeyBundleWriter.write([1, 2, 3], modulusForm, numbers, TestKeys.Passphrase)), new Octets(TestKeys.Passphrase));

    private static BigInteger[] Numbers(MvkBundle b) => [b.n, b.d, b.p, b.q, b.exp1, b.exp2, b.coef];

    // A compact size below 0x4000 and that many bytes.
    private static byte[] Take(byte[] bytes, ref int pos)
    {
        // Below 0x80 one byte is the size. Otherwise two bytes are read, left to right, and the
        // marker bits are masked off: 81 01 gives 1 * 256 + 1 = 257.
        int n = bytes[pos] < 0x80 ? bytes[pos++] : ((bytes[pos++] & 0x3F) << 8) | bytes[pos++];
        var taken = bytes[pos..(pos + n)];
        pos += n;
        return taken;
    }

    /// <summary>
    /// Encrypts a hand-made body under the test passphrase. The magic is not part of it; the caller
    /// puts that in front unencrypted.
    /// </summary>
    private static byte[] Cipher(byte[] body)
    {
        var result = new Octets();
        using (var e = new Encrypt(new SinkOctets(result), TestKeys.Passphrase))
        {
            e.update(body, 0, body.Length);
            e.flush();
        }
        // Read only after the using block has flushed and disposed the encryptor, so the output is
        // complete.
        return result.getBytes();
    }
}
