/*
 * Holds the writers made by JsonFastFields to the exact text of the reflection path, and checks
 * that JsonRecordWriter gets them built without being asked. The first test drops the cached
 * plans, takes the slow text, builds the fast writers by hand through BuildAllNow and compares.
 * The other two only write records and poll the plan until FastBuilt is set, since the build
 * finishes some time after the write that caused it. Plans come from a cache shared by the tests,
 * so the order of invalidating, writing and building matters.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Storage;

// With the other JSON tests: registering a type clears the plan cache those tests look at.
[Collection(AllocationCounts.Name)]
public class JsonFastFieldsTests
{
    /// <summary>
    /// These enums sit on different underlying types and use values at the edge of their range,
    /// where a wrong width or sign shows: 255 read as a signed byte would be -1, and so would
    /// ulong.MaxValue read as a signed long.
    /// </summary>
    public enum Small : byte { A = 1, Top = 255 }
    public enum Signed : sbyte { Low = -128, Zero = 0 }
    public enum Wide : ulong { Huge = ulong.MaxValue }
    public enum Plain { One = 1, Minus = -5 }

    public class Leaf
    {
        public float X;
        public string? Tag;
    }

    /// <summary>Fills its saved field from live state that only a constructed one has.</summary>
    public sealed class Counted : ISerializationCallbackReceiver
    {
        /// <summary>
        /// An instance made without running its initialisers would have null here, and ToArray in
        /// OnBeforeSerialize would throw.
        /// </summary>
        [NonSerialized] public List<int> Live = new() { 4, 5 };
        public int[] Saved = Array.Empty<int>();
        public void OnBeforeSerialize() => Saved = Live.ToArray();
        public void OnAfterDeserialize() => Live = new List<int>(Saved);
    }

    /// <summary>
    /// Covers the field kinds with values on which two formatters may easily differ: range limits,
    /// NaN, negative zero, the smallest float, quotes, letters outside ASCII and nulls. A new kind
    /// of field belongs here so that both paths are compared on it.
    /// </summary>
    public class Every
    {
        public bool Flag = true;
        public int I = -7;
        public long L = long.MinValue;
        public short S = -300;
        public ushort Us = 65535;
        public byte B = 200;
        public sbyte Sb = -100;
        public uint Ui = uint.MaxValue;
        public ulong Ul = ulong.MaxValue;
        public char C = 'é';
        /// <summary>
        /// Stays '\0', a control character that JSON does not allow unescaped inside a string.
        /// </summary>
        public char NoChar;
        public float F = 0.1f;
        /// <summary>
        /// A float without a fraction is written with one, as 50.0, and the fast writer has to keep
        /// that.
        /// </summary>
        public float Whole = 50f;
        public float Nan = float.NaN;
        public double D = 1.0 / 3;
        public decimal M = 1.25m;
        public string? Text = "a \"quoted\" \u00e9";
        public string? Missing;
        public Small E1 = Small.Top;
        public Signed E2 = Signed.Low;
        public Wide E3 = Wide.Huge;
        public Plain E4 = Plain.Minus;
        public int? Maybe = 3;
        public Vector2 V2 = new(1, -2);
        public Vector3 V3 = new(0.5f, 1e-45f, -0f);
        public Vector4 V4 = new(1, 2, 3, 4);
        public Quaternion Q = new(0, 0.70710677f, 0, 0.70710677f);
        public Color Col = new(1, 0.5f, 0.25f, 1);
        public Leaf? Child = new() { X = 2.5f, Tag = "in" };
        public Leaf? NoChild;
        public List<int> Ints = new() { 1, -2, 3 };
        public List<Plain> Enums = new() { Plain.One, Plain.Minus };
        public List<Small> Bytes = new() { Small.A, Small.Top };
        public List<Wide> Wides = new() { Wide.Huge };
        public List<bool> Flags = new() { true, false };
        public List<float> Floats = new() { 1f, 0.3f };
        public Vector3[] Points = { new(1, 2, 3) };
        public List<Leaf> Leaves = new() { new Leaf { X = 1 }, new Leaf() };
        public List<string>? Names = new() { "x", "" };
        public double[]? NoDoubles;
        public Counted Lookup = new();
    }

    /// <summary>
    /// Adds a field below an inherited set, so the fast writer has to put the base fields first
    /// just as the slow path does.
    /// </summary>
    public sealed class DerivedEvery : Every
    {
        public int More = 9;
    }

    /// <summary>
    /// Builds the fast writers at once on the calling thread: for the type, for the plan of each
    /// field, and by recursion for the element types of list fields. A type holding a list of
    /// itself would recurse without end, so it must not be passed in. A record field such as Child
    /// gets its writer built, but its own fields are not walked from here.
    /// </summary>
    private static void BuildAllNow(Type type)
    {
        var plan = JsonTypePlan.Require(type);
        JsonFastFields.Build(plan);
        if (plan.Kind != JsonKind.Record) return;
        foreach (var field in plan.Fields)
        {
            JsonFastFields.Build(field.Plan);
            if (field.Plan.Element != null) BuildAllNow(field.Plan.Element.Type);
        }
    }

    [Fact]
    public void The_fast_writers_give_the_text_of_the_reflection_path_for_every_kind_of_field()
    {
        // Plans left by an earlier test may already carry fast writers, and the texts called slow
        // would then come from the fast path.
        JsonTypePlan.Invalidate();
        var record = new DerivedEvery();
        string slow = JsonFields.ToJson(record);
        string slowPretty = JsonFields.ToJson(record, pretty: true);
        // Nulls in place of the child, lists and texts send the writers down their other branches.
        // This text comes from Every and not from DerivedEvery.
        string slowEmpty = JsonFields.ToJson(new Every { Child = null, Ints = null!, Leaves = null!, Text = null, Names = null });
        BuildAllNow(typeof(DerivedEvery));
        // The base type has a plan of its own, and the comparison with slowEmpty depends on it.
        BuildAllNow(typeof(Every));
        // Made even though a record inside cannot be written uninitialised (its callback needs its live state).
        Assert.NotNull(JsonTypePlan.Require(typeof(Every)).FastRecord);
        Assert.NotNull(JsonTypePlan.Require(typeof(List<Plain>)).FastItems);

        Assert.Equal(slow, JsonFields.ToJson(record));
        Assert.Equal(slowPretty, JsonFields.ToJson(record, pretty: true));
        Assert.Equal(slowEmpty, JsonFields.ToJson(new Every { Child = null, Ints = null!, Leaves = null!, Text = null, Names = null }));
        // Equal texts could both be wrong in the same way, so the edge values are also read back
        // and compared as values.
        var back = JsonFields.FromJson<DerivedEvery>(slow);
        Assert.Equal((Small.Top, Signed.Low, Wide.Huge, ulong.MaxValue, 'é'), (back.E1, back.E2, back.E3, back.Ul, back.C));
        JsonTypePlan.Invalidate();
    }

    public class Saved
    {
        public int Coins;
        public bool Sound = true;
        public Plain Weapon = Plain.One;
        public float Volume = 0.8f;
        public List<Plain> Owned = new() { Plain.One, Plain.Minus };
        public List<Leaf> Places = new() { new Leaf { X = 1, Tag = "a" }, new Leaf { X = 2, Tag = "b" } };
        public Leaf? Unset;
    }

    /// <summary>
    /// Only the test below writes this type, so no other test can have caused its fast writers to
    /// be built.
    /// </summary>
    public class SavedOnce
    {
        public int Coins = 7;
        public List<int> Levels = new() { 1, 2 };
    }

    [Fact]
    public void A_record_written_once_gets_its_fast_writers_before_it_is_written_again()
    {
        var writer = new JsonRecordWriter();
        string first = writer.Write(new SavedOnce()).ToString();
        static JsonTypePlan Plan() => JsonTypePlan.Require(typeof(SavedOnce));
        // Nothing more is written meanwhile: the one write asked for them.
        for (int i = 0; i < 300 && !Plan().FastBuilt; i++) Thread.Sleep(10);
        // The loop gives up after 300 sleeps of 10 ms, about three seconds, so it is this assert
        // that tells a finished build from a timeout.
        Assert.True(Plan().FastBuilt);
        Assert.NotNull(Plan().FastRecord);
        Assert.Equal(first, writer.Write(new SavedOnce()).ToString());
    }

    [Fact]
    public void A_record_written_often_gets_its_fast_writers_on_its_own_and_then_costs_no_garbage()
    {
        var writer = new JsonRecordWriter();
        var record = new Saved();
        string first = writer.Write(record).ToString();
        // Looked up afresh each time: other tests registering types clear the plan cache.
        static JsonTypePlan[] Plans() => new[] { typeof(Saved), typeof(Leaf), typeof(List<Plain>) }.Select(JsonTypePlan.Require).ToArray();
        for (int i = 0; i < 300 && !Plans().All(p => p.FastBuilt); i++)
        {
            // Writes on every pass, unlike the test above, so the switch from slow to fast may
            // fall between any two writes.
            writer.Write(record);
            Thread.Sleep(10);
        }
        Assert.All(Plans(), p => Assert.True(p.FastBuilt));
        Assert.NotNull(Plans()[0].FastRecord);
        Assert.Equal(first, writer.Write(record).ToString());

        // One more write before the count starts, so that costs met only once stay out of it.
        writer.Write(record);
        // The counter covers this thread only, so work done meanwhile on other threads does not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Coins runs from 95 to 95 + 49 * 20 = 1075, from two digits to four. ToString is not
        // called in the loop, because the string it makes would itself be counted.
        for (int i = 0; i < 50; i++)
        {
            record.Coins = 95 + i * 20;   // the text grows by a digit or two on the way
            writer.Write(record);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A writer that costs nothing could also be one that wrote stale text, so the last record
        // is compared in full.
        Assert.Equal(JsonFields.ToJson(record), writer.Write(record).ToString());
    }
}
