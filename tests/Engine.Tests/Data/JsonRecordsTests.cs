/*
 * Pins down how JsonRecords turns objects into JSON and back: which fields are carried, how values
 * are written, which input is refused and when the ISerializationCallbacks methods run. The nested
 * types are fixtures whose field initialisers are test data, because reading begins from a newly
 * built object and leaves unmentioned members alone. On reading, Inner and Sample log their
 * callbacks to the static list Sample.Calls, which the callback test replaces before it checks the
 * order.
 */
using System.Numerics;

namespace Engine.Tests.Data;

public class JsonRecordsTests
{
    /// <summary>
    /// B's number differs from its position, so the 5 in the expected JSON shows that the
    /// underlying value is written, not the name or the index.
    /// </summary>
    public enum Kind { A, B = 5 }

    public struct Point
    {
        public int x;
        public float y;
    }

    /// <summary>
    /// Mixes carried fields with members that must stay out of the JSON: the NonSerialized field,
    /// the property, the unmarked private field, the readonly field, the SceneObject, the
    /// dictionary and the delegate. Changing a carried field or its initialiser changes the
    /// expected text in the writing test.
    /// </summary>
    public class Carried
    {
        public int a = 1;
        public float f = 1.5f;
        public Kind k = Kind.B;
        public Vector3 p = new(0.5f, -1f, 2f);
        public string s = "x";
        public int[] arr = { 1, 2 };
        /// <summary>
        /// Private, and carried only because of SerializeField; plainPrivate below is the
        /// counterpart without it.
        /// </summary>
        [SerializeField] bool hidden = true;
        [NonSerialized] public int skipped = 3;
        public int Property { get; set; } = 4;
        int plainPrivate = 5;
        public readonly int fixedValue = 6;
        public SceneObject? sceneObject;
        public Dictionary<string, int> table = new();
        public Action? callback;
        public Point pt = new() { x = 3, y = 0.25f };

        public bool Hidden => hidden;
        public int PlainPrivate => plainPrivate;
    }

    /// <summary>
    /// Shows that inherited fields are written before those of the derived class: turns comes last
    /// in the expected text.
    /// </summary>
    public class DerivedCarried : Carried
    {
        public List<Quaternion> turns = new() { Quaternion.Identity };
    }

    public class Inner : ISerializationCallbacks
    {
        public int count = 1;
        public List<string> tags = new() { "a" };
        /// <summary>
        /// Null unless a test sets it, in which case writing this object is logged there; otherwise
        /// OnBeforeSerialize does nothing.
        /// </summary>
        [NonSerialized] public List<string>? calls;

        public void OnBeforeSerialize() => calls?.Add("inner:before");
        /// <summary>
        /// Logging count shows that the fields were already filled from the text when the callback
        /// ran.
        /// </summary>
        public void OnAfterDeserialize() => Sample.Calls.Add("inner:after " + count);
    }

    public class Sample : ISerializationCallbacks
    {
        /// <summary>
        /// Shared by the instances of both types. That works because xUnit runs the tests of one
        /// class one after another.
        /// </summary>
        public static List<string> Calls = new();

        public bool flag = true;
        public byte small = 200;
        public short shortValue = -300;
        /// <summary>
        /// Lies above int.MaxValue (2,147,483,647), so a reader that went through int would refuse
        /// it.
        /// </summary>
        public uint unsigned = 4_000_000_000;
        public int number = 7;
        public long big = long.MaxValue;
        public ulong huge = ulong.MaxValue;
        public float ratio = 1.5f;
        public double precise = 0.1;
        public string? text = "héllo \"q\" \n ✓";
        public Kind kind = Kind.B;
        public int[]? numbers = { 1, 2, 3 };
        public List<bool> flags = new() { true, false };
        public List<int[]> grid = new() { new[] { 1 }, new[] { 2, 3 } };
        public Vector2 v2 = new(1, 2);
        public Vector3 v3 = new(1, 2, 3);
        public Vector4 v4 = new(1, 2, 3, 4);
        public Quaternion rot = Quaternion.Identity;
        public Inner? inner = new();
        public Point point = new() { x = 3, y = 0.25f };
        public List<Inner> inners = new();
        [SerializeField] int hidden = 11;

        public int Hidden { get => hidden; set => hidden = value; }

        public void OnBeforeSerialize() => Calls.Add("sample:before");
        public void OnAfterDeserialize() => Calls.Add("sample:after");
    }

    public class Node
    {
        public int id;
        public Node? next;
    }

    [Fact]
    public void WritesCarriedFieldsByNameInDeclarationOrderInTheInvariantForm()
    {
        // German formatting would write 1.5 as 1,5, which inside an object is no longer valid
        // JSON.
        using var culture = new CultureScope("de-DE");
        var json = JsonRecords.ToJson(new DerivedCarried());
        Assert.Equal(
            "{\"a\":1,\"f\":1.5,\"k\":5,\"p\":{\"x\":0.5,\"y\":-1,\"z\":2},\"s\":\"x\",\"arr\":[1,2],\"hidden\":true," +
            "\"pt\":{\"x\":3,\"y\":0.25},\"turns\":[{\"x\":0,\"y\":0,\"z\":0,\"w\":1}]}", json);
        // A null record gives an empty string, not the JSON word null.
        Assert.Equal("", JsonRecords.ToJson(null));
    }

    [Fact]
    public void EveryValueKindSurvivesARoundTrip()
    {
        using var culture = new CultureScope("de-DE");
        // The values differ from the initialisers, so a field lost on the way comes back as its
        // default and is noticed. 42 names no member of Kind and must still return as the same
        // number.
        var original = new Sample
        {
            flag = false, small = 1, shortValue = short.MinValue, unsigned = 1, number = int.MinValue, big = long.MinValue,
            huge = 1, ratio = -0.1f, precise = Math.PI, text = "", kind = (Kind)42, numbers = Array.Empty<int>(),
            flags = new() { false }, grid = new() { Array.Empty<int>() }, v2 = new(-1.25f, 1e-7f), v3 = new(float.MaxValue, 0, -3),
            v4 = new(9, 8, 7, 6), rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            inner = new Inner { count = 5, tags = new() { "x", "y" } }, point = new Point { x = -1, y = 2.5f },
            inners = new() { new Inner { count = 2 }, new Inner { count = 3, tags = new() } }, Hidden = -11,
        };

        foreach (var pretty in new[] { false, true })
        {
            var json = JsonRecords.ToJson(original, pretty);
            var copy = JsonRecords.FromJson<Sample>(json);
            // Comparing the two compact texts covers the carried fields in one step, and the
            // pretty form must read back to the same record. A field that the writer leaves out
            // would slip through here, hence the direct checks that follow.
            Assert.Equal(JsonRecords.ToJson(original), JsonRecords.ToJson(copy));
            Assert.Equal((Kind)42, copy.kind);
            Assert.Equal(original.rot, copy.rot);
            Assert.Equal(original.precise, copy.precise);
            Assert.Equal(new[] { 2, 3 }, copy.inners.Select(i => i.count));
            Assert.Equal(-11, copy.Hidden);
        }
    }

    [Fact]
    public void NullsAndNonFiniteFloatsRoundTrip()
    {
        // JSON has no number literal for NaN or the infinities, so they travel as strings such as
        // "NaN" and are turned back into numbers on reading.
        var original = new Sample { text = null, numbers = null, inner = null, ratio = float.NaN, precise = double.NegativeInfinity, v3 = new(float.PositiveInfinity, 0, 0) };
        var json = JsonRecords.ToJson(original);
        Assert.Contains("\"text\":null", json);
        Assert.Contains("\"ratio\":\"NaN\"", json);
        var copy = JsonRecords.FromJson<Sample>(json);
        Assert.Null(copy.text);
        Assert.Null(copy.numbers);
        Assert.Null(copy.inner);
        Assert.True(float.IsNaN(copy.ratio));
        Assert.Equal(double.NegativeInfinity, copy.precise);
        Assert.Equal(float.PositiveInfinity, copy.v3.X);
    }

    [Fact]
    public void ReadingStartsFromTheDefaultsAndOverwritesOnlyWhatTheTextHolds()
    {
        // Names are matched by case: "hidden" sets the field to 4 and "Hidden" is ignored, as are
        // the unknown names, whatever their values look like.
        var r = JsonRecords.FromJson<Sample>(
            "{\"number\":3, \"numbers\":[9], \"inner\":{\"tags\":[]}, \"v3\":{\"y\":-2}, \"point\":{\"y\":1}," +
            " \"unknown\":{\"deep\":[1,{}]}, \"hidden\":4, \"Hidden\":99, \"number2\":\"x\"}");

        Assert.Equal((3, true, 4), (r.number, r.flag, r.Hidden));
        // An array is replaced whole, so {1,2,3} becomes {9}, while objects are merged member by
        // member: inner keeps its count of 1, and v3 goes from (1,2,3) to (1,-2,3).
        Assert.Equal(new[] { 9 }, r.numbers);
        Assert.Equal(1, r.inner!.count);
        Assert.Empty(r.inner.tags);
        Assert.Equal(new Vector3(1, -2, 3), r.v3);
        Assert.Equal((3, 1f), (r.point.x, r.point.y));
        Assert.Equal(new List<bool> { true, false }, r.flags);

        // Overwriting an existing record leaves the members the text lacks as they were.
        var target = new Sample { number = 100, text = "kept" };
        JsonRecords.FromJsonOverwrite("{\"flag\":false,\"inners\":[{\"count\":8}]}", target);
        Assert.Equal((false, 100, "kept", 8), (target.flag, target.number, target.text, target.inners.Single().count));
    }

    /// <summary>
    /// The second argument is the expected MemberPath: dots lead into nested records and brackets
    /// hold zero-based indexes, so a null in the second place of the second row gives grid[1][1].
    /// The path is empty when the root is not an object or the text is not complete JSON. Range
    /// counts as well as type: 3000000000 exceeds int, -1 is below byte and 1e39 exceeds float.
    /// </summary>
    [Theory]
    [InlineData("{\"number\":\"7\"}", "number")]
    [InlineData("{\"number\":1.5}", "number")]
    [InlineData("{\"number\":3000000000}", "number")]
    [InlineData("{\"small\":-1}", "small")]
    [InlineData("{\"flag\":1}", "flag")]
    [InlineData("{\"text\":5}", "text")]
    [InlineData("{\"kind\":\"B\"}", "kind")]
    [InlineData("{\"ratio\":1e39}", "ratio")]
    [InlineData("{\"numbers\":[1,\"x\"]}", "numbers[1]")]
    [InlineData("{\"numbers\":{}}", "numbers")]
    [InlineData("{\"grid\":[[1],[2,null]]}", "grid[1][1]")]
    [InlineData("{\"inner\":{\"tags\":[1]}}", "inner.tags[0]")]
    [InlineData("{\"inners\":[{\"count\":true}]}", "inners[0].count")]
    [InlineData("{\"v3\":{\"y\":\"up\"}}", "v3.y")]
    [InlineData("{\"point\":null}", "point")]
    [InlineData("{\"inner\":[]}", "inner")]
    [InlineData("[1]", "")]
    [InlineData("{\"number\":", "")]
    [InlineData("  ", "")]
    public void AValueThatDoesNotFitNamesItsMember(string json, string path)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Sample>(json));
        Assert.Equal(path, e.MemberPath);
        if (path.Length > 0) Assert.Contains("'" + path + "'", e.Message);
    }

    [Fact]
    public void CallbacksRunOnNestedRecordsTooInnerBeforeOuter()
    {
        Sample.Calls = new();
        JsonRecords.FromJson<Sample>("{\"inner\":{\"count\":4},\"inners\":[{\"count\":6}]}");
        // A record's callback runs after those of the records inside it, so an outer callback can
        // rely on finished children. Writing goes the other way, outer first, as the second half
        // shows.
        Assert.Equal(new[] { "inner:after 4", "inner:after 6", "sample:after" }, Sample.Calls);

        Sample.Calls = new();
        var inner = new Inner { calls = Sample.Calls };
        // The same Inner is reachable twice and is written twice, hence two "inner:before"
        // entries; a shared reference is not a cycle.
        JsonRecords.ToJson(new Sample { inner = inner, inners = new() { inner } });
        Assert.Equal(new[] { "sample:before", "inner:before", "inner:before" }, Sample.Calls);
    }

    [Fact]
    public void AReferenceCycleFailsInsteadOfOverflowingTheStack()
    {
        var n = new Node { id = 1 };
        n.next = n;
        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // cycle has to surface as an exception. The finite chain below must still be read.
        Assert.Throws<JsonRecordException>(() => JsonRecords.ToJson(n));
        Assert.Equal(2, JsonRecords.FromJson<Node>("{\"id\":1,\"next\":{\"id\":2}}").next!.id);
    }

    [Fact]
    public void FieldsThatAreNotCarriedKeepTheirValuesWhenTheTextNamesThem()
    {
        // "hidden" is the one carried name in this text; its change to false proves that the text
        // was read and the other names were skipped.
        var r = JsonRecords.FromJson<Carried>(
            "{\"skipped\":30,\"Property\":40,\"plainPrivate\":50,\"fixedValue\":60,\"sceneObject\":{},\"table\":{\"a\":1},\"hidden\":false}");
        Assert.Equal((3, 4, 5, 6), (r.skipped, r.Property, r.PlainPrivate, r.fixedValue));
        Assert.Null(r.sceneObject);
        Assert.Empty(r.table);
        Assert.False(r.Hidden);
    }
}
