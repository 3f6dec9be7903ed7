/*
 * Pins down the in-memory store behind the save file: the text each typed setter writes, how
 * getters read text back or fall back to a default, and the JSON form of the whole store. Values
 * are kept as strings, so a test can plant raw text with SetString and read it through another
 * type. Whole-store tests go through Serialize and Deserialize and touch no file. Several tests
 * generate random input with CsCheck. Tests that change the current culture restore it in a
 * finally block, because later tests on the same thread would inherit it.
 */
using System.Globalization;
using System.Text.Json;
using CsCheck;
using DQ_Tool.IO;

namespace DQ_Tool.Tests.IO;

public sealed class SaveDataSerializerTests
{
    private static SaveDataSerializer NewStore() => new("/unused", "save.dat");

    /// <summary>
    /// Plants the text exactly as given, so a getter can be tried on input that no typed setter
    /// would write, such as "12abc".
    /// </summary>
    private static SaveDataSerializer StoreWithText(string key, string text)
    {
        SaveDataSerializer store = NewStore();
        store.SetString(key, text);
        return store;
    }

    /// <summary>
    /// The expected texts are part of the saved format. A whole float carries no decimal part, so
    /// 80f and the integer 80 give the same text.
    /// </summary>
    [Theory]
    [InlineData("True", "bool")]
    [InlineData("False", "bool-false")]
    [InlineData("80", "int")]
    [InlineData("-1", "int-negative")]
    [InlineData("80", "float-80")]
    [InlineData("20", "float-20")]
    [InlineData("2.5", "float-2.5")]
    [InlineData("0.1", "float-0.1")]
    [InlineData("-12.75", "float-negative")]
    [InlineData("1234568", "float-seven-digits")]
    [InlineData("1E-05", "float-tiny")]
    [InlineData("1E+10", "float-huge")]
    public void TypedSettersWriteTheseTexts(string expected, string setter)
    {
        SaveDataSerializer store = NewStore();
        switch (setter)
        {
            case "bool": store.SetBool("k", true); break;
            case "bool-false": store.SetBool("k", false); break;
            case "int": store.SetInt("k", 80); break;
            case "int-negative": store.SetInt("k", -1); break;
            case "float-80": store.SetFloat("k", 80f); break;
            case "float-20": store.SetFloat("k", 20f); break;
            case "float-2.5": store.SetFloat("k", 2.5f); break;
            case "float-0.1": store.SetFloat("k", 0.1f); break;
            case "float-negative": store.SetFloat("k", -12.75f); break;
            // Seven significant digits are kept: the nearest float is 1234567.75, which is written
            // as 1234568.
            case "float-seven-digits": store.SetFloat("k", 1234567.8f); break;
            case "float-tiny": store.SetFloat("k", 0.00001f); break;
            case "float-huge": store.SetFloat("k", 1e10f); break;
        }
        Assert.Equal(expected, store.GetJsonString("k"));
    }

    /// <summary>
    /// The default 7 differs from the three numbers that parse, so a 7 proves the fallback. "2.5"
    /// is neither rounded nor cut to 2, and "99999999999" lies beyond the int maximum of 2147483647
    /// and falls back instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("20", 20)]
    [InlineData(" -12 ", -12)]
    [InlineData("+3", 3)]
    [InlineData("2.5", 7)]
    [InlineData("12abc", 7)]
    [InlineData("", 7)]
    [InlineData("99999999999", 7)]
    [InlineData("True", 7)]
    public void GetIntParsesOrFallsBackToTheDefault(string stored, int expected) =>
        Assert.Equal(expected, StoreWithText("k", stored).GetInt("k", 7));

    /// <summary>
    /// The default -9 matches none of the readable texts, so it marks a failed parse. Surrounding
    /// blanks and exponents are accepted.
    /// </summary>
    [Theory]
    [InlineData("5", 5f)]
    [InlineData("2.5", 2.5f)]
    [InlineData(" 80 ", 80f)]
    [InlineData("-1E-05", -0.00001f)]
    [InlineData("abc", -9f)]
    [InlineData("", -9f)]
    public void GetFloatParsesOrFallsBackToTheDefault(string stored, float expected) =>
        Assert.Equal(expected, StoreWithText("k", stored).GetFloat("k", -9f));

    /// <summary>
    /// A null expectation means the text is no boolean. Note that "1" does not count as true.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData(" true ", true)]
    [InlineData("fAlSe", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    public void GetBoolAcceptsTrueAndFalseInAnyCase(string stored, bool? expected)
    {
        SaveDataSerializer store = StoreWithText("k", stored);
        // Reading with both defaults tells a parsed value from a fallback: "1" must give true here
        // and false on the next line, while "True" gives true both times.
        Assert.Equal(expected ?? true, store.GetBool("k", true));
        Assert.Equal(expected ?? false, store.GetBool("k", false));
    }

    /// <summary>
    /// Conversion works only as far as the stored text allows. 20f is stored as "20" and reads as
    /// an integer, while 2.5f is stored as "2.5" and gives the integer default 7.
    /// </summary>
    [Fact]
    public void ValuesConvertAcrossTypesThroughTheirText()
    {
        SaveDataSerializer store = NewStore();
        store.SetInt("i", 5);
        store.SetFloat("f", 20f);
        store.SetFloat("half", 2.5f);

        Assert.Equal(5f, store.GetFloat("i", 0f));
        Assert.Equal(20, store.GetInt("f", 0));
        Assert.Equal(7, store.GetInt("half", 7));
        Assert.Equal(3, store.GetInt("absent", 3));
        Assert.Equal("x", store.GetString("absent", "x"));
    }

    [Fact]
    public void FloatsAreWrittenTheSameUnderACommaLocaleAndOldCommaFilesStillLoad()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            SaveDataSerializer store = NewStore();
            store.SetFloat("new", 2.5f);
            // Text with a decimal comma is readable only through the current culture, after the
            // invariant reading has refused it. If the invariant reading took the comma as a group
            // separator, the result would be 25 instead of 2.5.
            store.SetString("old", "2,5");
            store.SetString("point", "1.5");

            Assert.Equal("2.5", store.GetJsonString("new"));
            Assert.Equal(2.5f, store.GetFloat("new", 0f));
            Assert.Equal(2.5f, store.GetFloat("old", 0f));
            // "." is the group separator in German: the invariant reading must come first.
            Assert.Equal(1.5f, store.GetFloat("point", 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void AFloatWrittenUnderAnyLocaleReadsBackTheSameUnderAnyOther()
    {
        // The empty name is the invariant culture. The others differ in decimal separators, minus
        // signs or digits, which is where culture-dependent formatting would break.
        string[] cultures = ["", "en-US", "de-DE", "fr-FR", "ru-RU", "ar-SA", "hi-IN", "fa-IR"];
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Both bounds are inclusive in CsCheck, hence Length - 1.
            Gen<string> culture = Gen.Int[0, cultures.Length - 1].Select(i => cultures[i]);
            Gen.Select(Gen.Float, culture, culture).Sample((value, writer, reader) =>
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writer);
                SaveDataSerializer store = NewStore();
                store.SetFloat("k", value);
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
                // Seven digits do not hold every float exactly, so the expectation goes through
                // the same rounding: 1234567.8f comes back as 1234568f.
                float expected = float.Parse(value.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
                // The default 12345 exposes a failed parse. Equals is used because it treats NaN
                // as equal to NaN, which == does not.
                return store.GetFloat("k", 12345f).Equals(expected);
            });
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// One entry per operation that must reject a bad key. The other arguments are ordinary values,
    /// so the key is what the call can fail on. A new keyed operation belongs in this table as
    /// well.
    /// </summary>
    public static TheoryData<string, Action<SaveDataSerializer, string>> KeyedOperations() => new()
    {
        { "SetString", (s, k) => s.SetString(k, "v") },
        { "GetString", (s, k) => s.GetString(k, "v") },
        { "SetInt", (s, k) => s.SetInt(k, 1) },
        { "GetInt", (s, k) => s.GetInt(k, 1) },
        { "SetFloat", (s, k) => s.SetFloat(k, 1f) },
        { "GetFloat", (s, k) => s.GetFloat(k, 1f) },
        { "SetBool", (s, k) => s.SetBool(k, true) },
        { "GetBool", (s, k) => s.GetBool(k, true) },
        { "SetClass", (s, k) => s.SetClass(k, new TestStageRecord()) },
        { "GetClass", (s, k) => s.GetClass<TestStageRecord>(k, null) },
        { "SetList", (s, k) => s.SetList(k, new List<int>()) },
        { "GetList", (s, k) => s.GetList<int>(k, null) },
        { "SetStruct", (s, k) => s.SetStruct(k, new TestCell()) },
        { "GetStruct", (s, k) => s.GetStruct(k, new TestCell()) },
        { "Remove", (s, k) => s.Remove(k) },
        { "GetJsonString", (s, k) => s.GetJsonString(k) },
    };

    [Theory]
    [MemberData(nameof(KeyedOperations))]
    public void AnEmptyOrNullKeyRaisesInvalidKey(string operation, Action<SaveDataSerializer, string> call)
    {
        foreach (string? key in new[] { "", null })
        {
            SaveDataSerializer store = NewStore();
            // Assert.Throws wants exactly ArgumentException, so an ArgumentNullException for the
            // null key would fail the test.
            var error = Assert.Throws<ArgumentException>(() => call(store, key!));
            // The whole message is compared. An ArgumentException built with a parameter name
            // would append that name and no longer match.
            Assert.Equal("invalid key!!", error.Message);
            Assert.True(store.GetKeys().Count == 0, operation + " stored something");
        }
    }

    /// <summary>
    /// These two lookups are the exception to the key rule: an empty or null key is simply not
    /// contained.
    /// </summary>
    [Fact]
    public void ContainsKeyAndGetKeysDoNotCheckKeys()
    {
        SaveDataSerializer store = StoreWithText("a", "1");

        Assert.False(store.ContainsKey(""));
        Assert.False(store.ContainsKey(null));
        Assert.True(store.ContainsKey("a"));
        List<string> keys = store.GetKeys();
        // Changing the returned list must not reach the store, so GetKeys has to hand out a list
        // of its own.
        keys.Add("not in the store");
        Assert.Equal(["a"], store.GetKeys());
    }

    /// <summary>
    /// Replacing a value keeps the key's place, whereas removing and setting it again moves it to
    /// the end. Removing "b" leaves a, c; then "d" and the new "b" are appended, and setting "a"
    /// changes only its value.
    /// </summary>
    [Fact]
    public void KeysKeepTheirInsertionOrderThroughRemovalsAndReplacements()
    {
        SaveDataSerializer store = NewStore();
        store.SetString("a", "1");
        store.SetString("b", "2");
        store.SetString("c", "3");
        store.Remove("b");
        store.SetString("d", "4");
        store.SetString("b", "5");
        store.SetString("a", "6");

        Assert.Equal("{\"m_Keys\":[\"a\",\"c\",\"d\",\"b\"],\"m_Values\":[\"6\",\"3\",\"4\",\"5\"]}", store.Serialize());
    }

    [Fact]
    public void TextIsWrittenCompactWithBackslashEscapesAndReadableNonAscii()
    {
        SaveDataSerializer store = StoreWithText("q", "say \"hi\" \\ 星\n<&>");

        Assert.Equal("{\"m_Keys\":[\"q\"],\"m_Values\":[\"say \\\"hi\\\" \\\\ 星\\n<&>\"]}", store.Serialize());
    }

    [Fact]
    public void TheStoreIsWrittenExactlyAsTheSerializerWritesItsKeysAndValues()
    {
        // Any text, control characters, quotes, non-ASCII and surrogate pairs among it.
        Gen<string> text = Gen.String[Gen.OneOf(Gen.Char, Gen.Char['\0', '\u007f'], Gen.Const('"'), Gen.Const('\\')), 0, 12]
            .Select(t => t + (t.Length % 3 == 0 ? "\U0001F600" : ""));
        // Keys must not be empty, because SetString rejects those. The size range of 0 to 8 pairs
        // includes the empty store.
        Gen.Dictionary(text.Where(k => k.Length > 0), text)[0, 8].Sample(pairs =>
        {
            SaveDataSerializer store = NewStore();
            foreach ((string key, string value) in pairs) store.SetString(key, value);
            // The reference text comes from JsonSerializer over the same pairs in the same order,
            // with OnBeforeSerialize called by hand first. Serialize must match it character for
            // character, escapes included.
            var wrapper = new Serialization<string, string>(new OrderedDictionary<string, string>(pairs));
            wrapper.OnBeforeSerialize();
            string expected;
            try
            {
                expected = JsonSerializer.Serialize(wrapper, ToolkitJson.Options);
            }
            catch (ArgumentException)
            {
                // Text the serializer refuses (a lone surrogate) is refused the same way.
                Assert.ThrowsAny<ArgumentException>(() => store.Serialize());
                // Returning without an exception lets CsCheck count this sample as passed.
                return;
            }
            Assert.Equal(expected, store.Serialize());
        });
    }

    [Fact]
    public void AnEmptyStoreSerializesToTwoEmptyLists() =>
        Assert.Equal("{\"m_Keys\":[],\"m_Values\":[]}", NewStore().Serialize());

    /// <summary>
    /// The cases cover broken JSON, a wrong root or element type, a missing, unknown or repeated
    /// member, lists of unequal length, and keys or values that are null, empty, duplicate or hold
    /// a lone surrogate. An empty value, by contrast, is allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"m_Keys\":[\"a\",\"a\"],\"m_Values\":[\"1\",\"2\"]}")]
    [InlineData("{\"m_Keys\":[\"a\",\"b\",\"c\"],\"m_Values\":[\"1\",\"2\"]}")]
    [InlineData("{\"m_Keys\":[\"a\"],\"m_Values\":[null]}")]
    [InlineData("{\"m_Keys\":[\"a\"],\"m_Values\":[\"1\"],\"extra\":true}")]
    [InlineData("{\"m_Oeys\":[\"a\"],\"m_Values\":[\"1\"]}")]
    [InlineData("{\"m_Keys\":[],\"m_Keys\":[],\"m_Values\":[]}")]
    [InlineData("{\"m_Keys\":[\"\\ud800\"],\"m_Values\":[\"1\"]}")]
    [InlineData("{\"m_Keys\":[\"\"],\"m_Values\":[\"1\"]}")]
    [InlineData("{}")]
    [InlineData("{\"m_Keys\":[null],\"m_Values\":[\"1\"]}")]
    [InlineData("{\"m_Keys\":\"a\",\"m_Values\":[]}")]
    [InlineData("{\"m_Keys\":[1],\"m_Values\":[\"1\"]}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"m_Keys\":[")]
    [InlineData("")]
    public void AnUnreadableTextThrowsAndLeavesTheStoreAsItWas(string text)
    {
        // The entry stored beforehand shows that a refused text changes nothing: the input has to
        // be accepted as a whole before the old content is given up.
        SaveDataSerializer store = StoreWithText("kept", "yes");

        Assert.ThrowsAny<Exception>(() => store.Deserialize(text));
        Assert.Equal(["kept"], store.GetKeys());
    }

    [Fact]
    public void LoadingReplacesTheWholeStore()
    {
        SaveDataSerializer store = StoreWithText("old", "1");
        store.Deserialize("{\"m_Keys\":[\"new\",\"blank\"],\"m_Values\":[\"2\",\"\"]}");

        Assert.Equal(["new", "blank"], store.GetKeys());
        // A blank value counts as present, so the default is not used.
        Assert.Equal("", store.GetString("blank", "default"));
        Assert.False(store.ContainsKey("old"));
    }

    /// <summary>
    /// A record becomes a JSON text inside a string value. Its quotes are therefore escaped once
    /// more when the whole store is serialized, as the last assertion shows.
    /// </summary>
    [Fact]
    public void ARecordIsStoredAsItsOwnCompactJsonWithEnumerationsAsIntegers()
    {
        SaveDataSerializer store = NewStore();
        var record = new TestStageRecord(TestStageState.Unlocked, 0);
        store.SetClass("MZ_L0_S0_S", record);

        Assert.Equal("{\"State\":2,\"StarNum\":0}", store.GetJsonString("MZ_L0_S0_S"));
        TestStageRecord? copy = store.GetClass<TestStageRecord>("MZ_L0_S0_S", null);
        Assert.NotNull(copy);
        // The getter builds a new object from the text, so changing the caller's record later does
        // not alter the stored one.
        Assert.NotSame(record, copy);
        Assert.Equal((TestStageState.Unlocked, 0), (copy.State, copy.StarNum));
        Assert.Equal(
            "{\"m_Keys\":[\"MZ_L0_S0_S\"],\"m_Values\":[\"{\\\"State\\\":2,\\\"StarNum\\\":0}\"]}",
            store.Serialize());
    }

    /// <summary>
    /// An absent key gives back the very fallback object, not a copy. Broken JSON throws instead,
    /// unlike GetInt or GetFloat, which answer unreadable text with the default.
    /// </summary>
    [Fact]
    public void RecordsListsAndStructsFallBackWhenAbsentAndRaiseOnBrokenJson()
    {
        SaveDataSerializer store = NewStore();
        var fallback = new TestStageRecord(TestStageState.Locked, 1);
        List<int> fallbackList = [9];

        Assert.Same(fallback, store.GetClass("none", fallback));
        Assert.Same(fallbackList, store.GetList("none", fallbackList));
        Assert.Equal(4, store.GetStruct("none", new TestCell { x = 4 }).x);

        store.SetString("broken", "{\"State\":");
        Assert.ThrowsAny<JsonException>(() => store.GetClass<TestStageRecord>("broken", null));
        Assert.ThrowsAny<JsonException>(() => store.GetList<int>("broken", null));
    }

    /// <summary>
    /// A list is stored inside an object under "m_Target", not as a bare array. A struct has no
    /// wrapper and is stored as its plain fields.
    /// </summary>
    [Fact]
    public void ListsAreWrappedAndStructsAreStoredLikeRecords()
    {
        SaveDataSerializer store = NewStore();
        store.SetList("stars", new List<int> { 3, 1, 2 });
        store.SetList("records", new List<TestStageRecord> { new(TestStageState.Clear, 3) });
        store.SetStruct("cell", new TestCell { x = 4, y = -2 });

        Assert.Equal("{\"m_Target\":[3,1,2]}", store.GetJsonString("stars"));
        Assert.Equal([3, 1, 2], store.GetList<int>("stars", null));
        Assert.Equal(TestStageState.Clear, store.GetList<TestStageRecord>("records", null)![0].State);
        Assert.Equal("{\"x\":4,\"y\":-2}", store.GetJsonString("cell"));
        Assert.Equal(-2, store.GetStruct("cell", new TestCell()).y);
    }

    [Fact]
    public void AnyStoreRoundTripsThroughItsTextInOrder()
    {
        Gen.Dictionary(Gen.String.Where(k => k.Length > 0), Gen.String).Sample(entries =>
        {
            SaveDataSerializer store = NewStore();
            foreach ((string key, string value) in entries) store.SetString(key, value);
            SaveDataSerializer copy = NewStore();
            copy.Deserialize(store.Serialize());
            // The two defaults differ, so a key lost in the copy yields "\0absent" against the
            // real value instead of passing unnoticed. SequenceEqual also requires the same key
            // order.
            return copy.GetKeys().SequenceEqual(store.GetKeys()) &&
                   store.GetKeys().All(k => copy.GetString(k, "\0absent") == store.GetString(k, "?"));
        });
    }
}
