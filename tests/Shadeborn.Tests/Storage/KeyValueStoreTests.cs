/*
 * Pins down the basic contract of KeyValueStore: values come back exactly, the last write wins,
 * and a missing key or one of another kind gives the caller's default. Most tests write, dispose
 * the store and open the directory again, so that both the live values and those read from the
 * file are checked. Two theories also run on the in-memory store, which has to behave the same
 * within a session. The defaults passed to the getters differ from the stored values, so a lost
 * key cannot pass for a good one.
 */
using Shadeborn.Engine.Storage;

namespace Shadeborn.Tests.Storage;

public class KeyValueStoreTests
{
    private static readonly int[] Ints = { 0, 1, -1, int.MaxValue, int.MinValue };
    /// <summary>
    /// Includes values that a detour through text or a plain equality check could blur: negative
    /// zero, the smallest subnormal, the infinities and NaN.
    /// </summary>
    private static readonly float[] Floats =
        { 0f, -0f, 0.1f, -123.456f, float.MaxValue, float.MinValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN };
    /// <summary>
    /// Covers the empty string, characters outside ASCII including one that takes a surrogate pair,
    /// a very long value and control characters.
    /// </summary>
    private static readonly string[] Texts = { "", "NN0312", "Épée — 剣 🗡", new string('x', 100_000), "line\nbreak\ttab" };

    [Fact]
    public void EveryKindRoundTripsInSessionAndAfterReopen()
    {
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.Null(store.Notice);
            for (int i = 0; i < Ints.Length; i++) store.SetInt("i" + i, Ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat("f" + i, Floats[i]);
            for (int i = 0; i < Texts.Length; i++) store.SetString("t" + i, Texts[i]);
            // The first pass runs before the store is closed; the same checks after reopening
            // prove the file.
            AssertAll(store);
        }
        using (var reopened = KeyValueStore.Open(dir.Path))
        {
            Assert.Null(reopened.Notice);
            AssertAll(reopened);
            Assert.Equal(("wal", 2L), reopened.FileSettings());
        }

        static void AssertAll(KeyValueStore s)
        {
            // 42 is not among the stored ints, so a key that went missing fails here instead of
            // matching by chance.
            for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], s.GetInt("i" + i, 42));
            // Bitwise, so -0 keeps its sign and NaN stays NaN.
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(s.GetFloat("f" + i, 42f)));
            // The empty text must come back as "" and not as "default": an empty value is still a
            // stored one.
            for (int i = 0; i < Texts.Length; i++) Assert.Equal(Texts[i], s.GetString("t" + i, "default"));
        }
    }

    [Fact]
    public void OverwritesKeepOnlyTheLastValueAcrossReopen()
    {
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            store.SetInt("Level", 2);
            store.SetInt("Level", 3);
            store.SetInt("Level", 2); // back to an earlier value must still be written
            store.SetFloat("CurrentExp", 10.5f);
            store.SetFloat("CurrentExp", 0f);
        }
        using var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal(2, reopened.GetInt("Level"));
        // With 99 as the default, a result of 0 proves that the zero was stored and not skipped as
        // an empty value.
        Assert.Equal(0f, reopened.GetFloat("CurrentExp", 99f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AbsentKeysReadAsTheCallersDefault(bool onDisk)
    {
        using var dir = new TempSaveDir();
        using var store = onDisk ? KeyValueStore.Open(dir.Path) : KeyValueStore.InMemory();
        // One key is present, so the reads below miss in a store that is not empty.
        store.SetInt("Level", 5);
        Assert.Equal(1, store.GetInt("CurrentChapter", 1));
        Assert.Equal(0, store.GetInt("RemoveAds"));
        Assert.Equal(1f, store.GetFloat("Sounds Volume", 1f));
        Assert.Equal(0f, store.GetFloat("Music Volume"));
        Assert.Equal("", store.GetString("EquippedSkill"));
        Assert.Equal("NN", store.GetString("skillContainer0", "NN"));
        // Keys are case- and space-sensitive.
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal(7, store.GetInt("Level ", 7));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadingAKeyAsAnotherKindGivesTheDefault(bool onDisk)
    {
        using var dir = new TempSaveDir();
        using (var store = onDisk ? KeyValueStore.Open(dir.Path) : KeyValueStore.InMemory())
        {
            store.SetInt("k", 5);
            // The int 5 is not converted to 5f or "5"; a mismatch of kind reads just like a
            // missing key.
            Assert.Equal(-1f, store.GetFloat("k", -1f));
            Assert.Equal("d", store.GetString("k", "d"));

            // A write of another kind replaces value and kind.
            store.SetString("k", "5");
            // The text "5" is not parsed back into a number, and the old int 5 must not show
            // through either.
            Assert.Equal(9, store.GetInt("k", 9));
            Assert.Equal("5", store.GetString("k"));

            store.SetFloat("f", 2.5f);
            Assert.Equal(3, store.GetInt("f", 3));
            // An in-memory store has no file to reopen, so that case ends here; the using block
            // still disposes it.
            if (!onDisk) return;
        }
        using var reopened = KeyValueStore.Open(dir.Path);
        // Repeated on the file, where a leftover int value in the replaced row would come back as
        // 5.
        Assert.Equal(9, reopened.GetInt("k", 9));
        Assert.Equal("5", reopened.GetString("k"));
        Assert.Equal(2.5f, reopened.GetFloat("f"));
        Assert.Equal(3, reopened.GetInt("f", 3));
    }

    [Fact]
    public void SqlShapedKeysAndValuesAreStoredVerbatim()
    {
        string[] nasty =
        {
            "'; DROP TABLE entries; --",
            "x'); DELETE FROM entries; --Collected",
            "a\"b\"c", "semi;colon", "$key", "?1", ":text", "@int", "back\\slash", "%_ like", "",
        };
        using var dir = new TempSaveDir();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            store.SetInt("Level", 4);
            for (int i = 0; i < nasty.Length; i++)
            {
                // Values are taken from the far end of the list, so the awkward strings serve both
                // as keys and as values. Key 0, the DROP TABLE text, gets the empty string at
                // index 10, and the empty key gets the DROP TABLE text.
                store.SetString(nasty[i], nasty[nasty.Length - 1 - i]);
                store.SetInt(nasty[i] + "#n", i);
            }
        }
        using var reopened = KeyValueStore.Open(dir.Path);
        Assert.Equal(4, reopened.GetInt("Level"));
        for (int i = 0; i < nasty.Length; i++)
        {
            Assert.Equal(nasty[nasty.Length - 1 - i], reopened.GetString(nasty[i], "missing"));
            Assert.Equal(i, reopened.GetInt(nasty[i] + "#n", -1));
        }
        // Eleven strings with two keys each, plus Level, make 23 entries; fewer would mean that
        // keys had merged or rows were deleted.
        Assert.Equal(1 + 2 * nasty.Length, reopened.Entries().Count());
    }

    [Fact]
    public void EntriesComeInOrdinalKeyOrderWithTheirKinds()
    {
        using var store = KeyValueStore.InMemory();
        store.SetString("b", "x");
        store.SetFloat("a", 1.5f);
        store.SetInt("B", 3);
        store.SetInt("a ", 4);
        // Ordinal order compares character codes: "B" (66) comes before "a" (97), and "a" before
        // the longer "a ". A culture-aware sort would put both a keys ahead of "B".
        Assert.Equal(
            new (string, StoreValueKind, object)[] { ("B", StoreValueKind.Int, 3), ("a", StoreValueKind.Float, 1.5f), ("a ", StoreValueKind.Int, 4), ("b", StoreValueKind.Text, "x") },
            store.Entries().ToArray());
    }

    [Fact]
    public void BadArgumentsAndUseAfterDisposeAreRefused()
    {
        // Held without using, because the test disposes the store midway and goes on calling it.
        var store = KeyValueStore.InMemory();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        // The refused SetString must leave no trace, so the key still reads as absent.
        Assert.Equal("", store.GetString("k"));
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 1));
    }
}
