/*
 * Pins how variant declarations are encoded, decoded, compared and hashed. Sample builds a
 * declaration touching each kind of field, and the round-trip and equality tests reuse it, while
 * short hex strings fix the exact layout and the odd inputs: duplicate keys, negative counts and
 * cut data. Decoding fills objects that already exist, so most reads start from a fresh bean.
 */
using morvel.codec;
using morvel.defines;

namespace Morvel.Tests.defines;

public class VariantDefinesTests
{
    // One declaration set that uses every kind of field: map, bean lists, nested bean, short, bool.
    internal static VariantDefines Sample(bool reversedNames = false)
    {
        // The names go in forwards or backwards, giving equal maps with different enumeration
        // orders. The accented name covers text outside ASCII.
        var names = new Dictionary<int, string>();
        var pairs = new[] { (1, "role"), (2, "hp"), (3, "\u00E9quipe"), (4, "move") };
        foreach ((int id, string text) in reversedNames ? pairs.Reverse() : pairs)
        {
            names[id] = text;
        }
        return new VariantDefines(
            names,
            [new VariantBeanDefine(32, [new VariantVariableDefine(2, VariantDefines.BASE_TYPE_INT, 0, 0)])],
            [
                new VariantViewDefine(
                    new VariantNameIds([1, 3]),
                    -2,
                    true,
                    [new VariantViewVariableDefine(2, VariantDefines.BASE_TYPE_MAP, VariantDefines.BASE_TYPE_INT, 32, true)],
                    [],
                    [new VariantViewControlDefine(4, [new VariantVariableDefine(2, VariantDefines.BASE_TYPE_LONG, 0, 0)])]),
            ]);
    }

    [Fact]
    public void Defines_MatchTheGoldenEncodings()
    {
        // Each of the three empty containers is a single zero count byte.
        Assert.Equal("00 00 00", Hex.Of(new VariantDefines().marshal(new OctetsStream())));
        Assert.Equal("02 00 00 00 01 00 00 00 02", Hex.Of(new VariantNameIds([1, 2]).marshal(new OctetsStream())));
        // The fields combine in base 32: 1*32768 + 2*1024 + 3*32 + 4 = 34916.
        Assert.Equal(34916, new VariantVariableDefine(1, 2, 3, 4).GetHashCode());
        Assert.Equal(
            "00 00 00 01 00 00 00 02 00 00 00 03 00 00 00 04 01",
            Hex.Of(new VariantViewVariableDefine(1, 2, 3, 4, true).marshal(new OctetsStream())));
    }

    [Fact]
    public void FullDeclaration_HasTheWireLayout()
    {
        var os = new VariantDefines(
            new Dictionary<int, string> { [5] = "a" },
            [new VariantBeanDefine(33, [])],
            [new VariantViewDefine(new VariantNameIds([7]), 0x0102, false, [], [], [])]).marshal(new OctetsStream());
        // First the name map: one entry, key 5, a text of one byte. Then one bean, id 33 (0x21),
        // with no variables. Then one view: its nested name (one id, 7) sits inline with no length
        // of its own, followed by the short 0102, a false and three empty lists.
        Assert.Equal(
            "01 00 00 00 05 01 61" + " 01 00 00 00 21 00" + " 01 01 00 00 00 07 01 02 00 00 00 00",
            Hex.Of(os));
    }

    [Fact]
    public void RoundTrip_SplitAtEveryOffset()
    {
        byte[] whole = Sample().marshal(new OctetsStream()).getBytes();
        for (int split = 0; split <= whole.Length; split++)
        {
            var os = new OctetsStream();
            os.push_bytes(whole[..split]);
            // begin must precede the first read, because rollback returns to this position once
            // the short read has failed. The remaining bytes are then appended and the whole is
            // read again from the start. When split equals the full length nothing is missing, so
            // no rollback happens.
            os.begin();
            if (split < whole.Length)
            {
                // The failed read goes into a throwaway object, so a half-filled one is never
                // compared.
                Assert.Throws<MarshalException>(() => new VariantDefines().unmarshal(os));
                os.rollback();
                os.push_bytes(whole[split..]);
            }
            var back = new VariantDefines();
            os.unmarshal(back);
            Assert.True(os.eos());
            Assert.Equal(Sample(), back);
            Assert.Equal(Sample().GetHashCode(), back.GetHashCode());
        }
    }

    [Fact]
    public void EqualDeclarations_HashEqualWhateverTheNameOrder()
    {
        var a = Sample();
        var b = Sample(reversedNames: true);
        // Guards the test itself: with the same first key on both sides, the hash check would say
        // nothing about order.
        Assert.NotEqual(a.namedict.Keys.First(), b.namedict.Keys.First());
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        b.views[0].istemp = false;
        Assert.NotEqual(a, b);
        // Restored so that the next inequality can come only from the added id, two levels down.
        b.views[0].istemp = true;
        b.views[0].name.ids.Add(9);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void ANameIdReadTwice_KeepsTheSecondText()
    {
        // Two entries, both with key 5, then no beans and no views. The later entry replaces the
        // earlier one instead of failing as a duplicate.
        byte[] bytes = Hex.Bytes("02 00 00 00 05 01 61 00 00 00 05 01 62 00 00");
        var defines = new VariantDefines();
        defines.unmarshal(new OctetsStream(bytes, bytes.Length));
        Assert.Single(defines.namedict);
        Assert.Equal("b", defines.namedict[5]);
    }

    [Fact]
    public void NestedName_IsReadIntoTheObjectAlreadyThere()
    {
        var view = new VariantViewDefine();
        var name = view.name;
        byte[] bytes = new VariantViewDefine(new VariantNameIds([4]), 1, false, [], [], []).marshal(new OctetsStream()).getBytes();
        view.unmarshal(new OctetsStream(bytes, bytes.Length));
        // A reference to the nested name taken before decoding stays valid and sees the new ids.
        Assert.Same(name, view.name);
        Assert.Equal([4], name.ids);
    }

    [Fact]
    public void NegativeListCount_IsAnEmptyList()
    {
        // No names, a bean count of -1, no views.
        byte[] bytes = Hex.Bytes("00 F0 FF FF FF FF 00");
        var defines = new VariantDefines();
        var os = new OctetsStream(bytes, bytes.Length);
        defines.unmarshal(os);
        Assert.Empty(defines.beans);
        Assert.Equal(bytes.Length, os.position());
    }

    [Fact]
    public void OrderedBeans_CompareFieldByField()
    {
        var probe = new VariantViewVariableDefine(1, 0, 0, 0, false);
        // Earlier fields decide first, and false sorts before true. In the next line the leading 1
        // against 0 outweighs the larger values behind it.
        Assert.True(probe.CompareTo(new VariantViewVariableDefine(1, 0, 0, 0, true)) < 0);
        Assert.True(probe.CompareTo(new VariantViewVariableDefine(0, 9, 9, 9, true)) > 0);
        Assert.Equal(0, probe.CompareTo(new VariantViewVariableDefine(1, 0, 0, 0, false)));
        Assert.Equal(0, probe.CompareTo(probe));
        Assert.Equal(1, probe.CompareTo(null));

        Assert.Equal(-1, new VariantVariableDefine(1, 2, 3, 4).CompareTo(new VariantVariableDefine(1, 2, 3, 5)));
        // Comparing by subtraction would fail here: the difference of the two extremes wraps to
        // -1.
        Assert.Equal(1, new VariantVariableDefine(int.MaxValue, 0, 0, 0).CompareTo(new VariantVariableDefine(int.MinValue, 0, 0, 0)));
    }

    [Fact]
    public void BeansOfDifferentClasses_AreNeverEqual()
    {
        var bean = new VariantBeanDefine(4, [new VariantVariableDefine(1, 2, 3, 4)]);
        var control = new VariantViewControlDefine(4, [new VariantVariableDefine(1, 2, 3, 4)]);
        // Same field values and same hash, so Equals has to look at the class.
        Assert.Equal(bean.GetHashCode(), control.GetHashCode());
        Assert.False(bean.Equals(control));
        Assert.False(control.Equals(bean));
        Assert.False(new VariantVariableDefine(1, 2, 3, 4).Equals(new VariantViewVariableDefine(1, 2, 3, 4, false)));
    }
}
