/*
 * Fixes the JSON text that JsonFields writes and what it makes of text when reading. Derived
 * gathers the kinds of field, DerivedGolden is its expected text with nothing set, and the tests
 * change a few fields, write, read back and compare. Bad input is expected to throw with a path to
 * the spot, while an unknown template address only logs a warning. JsonRecordWriter, which reuses
 * one buffer, is held to the text of ToJson. Tests that look up templates need a HeadlessHost
 * first.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// registering an addressed type below changes plans that the fast writer tests are reading.
/// </summary>
[Collection(AllocationCounts.Name)]
public class JsonFieldsTests
{
    /// <summary>
    /// The numbers leave gaps, so the value 3 of Pistol in the JSON cannot be mistaken for its
    /// position, which is 1.
    /// </summary>
    public enum Kind { None = 0, Pistol = 3, Rifle = 7 }

    /// <summary>
    /// One text is empty and the other null. Both are written as "", so the difference does not
    /// survive a round trip.
    /// </summary>
    public class BaseRecord
    {
        public string LevelKey = "";
        public string? LevelId;
    }

    public class Point
    {
        public float X, Y, Z;
    }

    /// <summary>
    /// Mixes fields that are written with members that are not. Public fields and the private one
    /// marked SerializeField go out; the NonSerialized field, the readonly field, the delegate and
    /// the property stay out.
    /// </summary>
    public sealed class Derived : BaseRecord
    {
        public int Cost = 5;
        public Kind Weapon = Kind.Pistol;
        public float Speed = 50f;
        public double Ratio = 0.1;
        /// <summary>
        /// Larger than 2^53, so passing it through a double would lose the final 1.
        /// </summary>
        public long Ticks = 638_000_000_000_000_001;
        public bool Active = true;
        public Point? Position;
        public List<Kind>? Upgrades;
        public int[]? Slots;
        public List<Point> Path = new() { new Point { X = 1.5f } };
        public Vector3 Offset = new(1, 2, 3);
        public Quaternion Turn = Quaternion.Identity;
        [SerializeField] private int _hidden = 9;
        [NonSerialized] public int Skipped = 4;
        public readonly int Fixed = 2;
        public Action? Changed;
        public int Property { get; set; } = 8;
        public Template? Prefab;
        public AssetReference? Asset;

        public int Hidden => _hidden;
    }

    /// <summary>
    /// A null Position comes out as a Point of zeros, null lists as [], and a null text, template
    /// or asset reference as "". Vector members have lower case names, while Point keeps the case
    /// of its fields. Enums are numbers, so Pistol is 3.
    /// </summary>
    private const string DerivedGolden =
        "{\"LevelKey\":\"\",\"LevelId\":\"\",\"Cost\":5,\"Weapon\":3,\"Speed\":50.0,\"Ratio\":0.1,\"Ticks\":638000000000000001," +
        "\"Active\":true,\"Position\":{\"X\":0.0,\"Y\":0.0,\"Z\":0.0},\"Upgrades\":[],\"Slots\":[],\"Path\":[{\"X\":1.5,\"Y\":0.0,\"Z\":0.0}]," +
        "\"Offset\":{\"x\":1.0,\"y\":2.0,\"z\":3.0},\"Turn\":{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":1.0},\"_hidden\":9,\"Prefab\":\"\",\"Asset\":\"\"}";

    [Fact]
    public void Writes_base_fields_first_in_declaration_order_with_absent_values_as_empty()
    {
        Assert.Equal(DerivedGolden, JsonFields.ToJson(new Derived()));
    }

    [Fact]
    public void Round_trip_keeps_every_written_field()
    {
        // The template is registered with the current runtime, and reading Prefab back needs that
        // registration.
        using var host = new HeadlessHost();
        var template = EngineRuntime.Templates.Register("Json/Crate", () => new GameObject("crate"));
        // The values set here differ from the initialisers, so a field lost on the way would show
        // up as its default. (Kind)42 has no name and must survive as a bare number.
        var source = new Derived
        {
            LevelKey = "Forest", LevelId = "c-1", Cost = -3, Weapon = Kind.Rifle, Speed = 0.3f, Ratio = 1e-12,
            Active = false, Position = new Point { X = -2, Y = 0.25f, Z = 1e20f }, Upgrades = new() { Kind.Pistol, (Kind)42 },
            Slots = new[] { 4, 5 }, Path = new(), Offset = new Vector3(0.1f, -0, 7), Turn = new Quaternion(0.5f, 0.5f, 0.5f, 0.5f),
            Prefab = template, Asset = new AssetReference("Effects/Spark"),
        };

        string json = JsonFields.ToJson(source, pretty: true);
        var back = JsonFields.FromJson<Derived>(json);

        // The text that was read was indented and this comparison is compact, so whitespace must
        // not have changed anything.
        Assert.Equal(JsonFields.ToJson(source), JsonFields.ToJson(back));
        // Only an address is stored, so getting the same instance proves that it was looked up
        // among the registered templates.
        Assert.Same(template, back.Prefab);
        Assert.Equal("Effects/Spark", back.Asset!.Address);
        Assert.Equal((Kind)42, back.Upgrades![1]);
        Assert.Equal(1e20f, back.Position!.Z);
    }

    [Fact]
    public void Absent_values_read_back_empty_rather_than_null()
    {
        var back = JsonFields.FromJson<Derived>(JsonFields.ToJson(new Derived()));
        Assert.Equal("", back.LevelId);
        Assert.NotNull(back.Position);
        Assert.Empty(back.Upgrades!);
        Assert.Empty(back.Slots!);
        // Templates and asset references are the exception: their empty text is read back as null.
        Assert.Null(back.Prefab);
        Assert.Null(back.Asset);
    }

    [Fact]
    public void Reading_skips_unknown_keys_and_keeps_initialisers_for_missing_ones()
    {
        // "Removed" matches no field, so its nested value has to be skipped whole. "Skipped" does
        // match one, but it is marked NonSerialized, so the 99 is ignored and the 4 stays.
        var back = JsonFields.FromJson<Derived>("{\"Cost\":12,\"Removed\":{\"deep\":[1,2]},\"_hidden\":1,\"Skipped\":99}");
        Assert.Equal(12, back.Cost);
        Assert.Equal(50f, back.Speed);
        Assert.Equal(Kind.Pistol, back.Weapon);
        Assert.Single(back.Path);
        Assert.Equal(1, back.Hidden);
        Assert.Equal(4, back.Skipped);

        var target = new Derived { Cost = 1, LevelKey = "kept" };
        // Overwrite fills an existing object, so a missing key leaves the current value: "kept"
        // remains and does not go back to the initialiser "".
        JsonFields.Overwrite("{\"Cost\":2}", target);
        Assert.Equal((2, "kept"), (target.Cost, target.LevelKey));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(1e-45f)]
    [InlineData(float.MaxValue)]
    [InlineData(16777216f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        var back = JsonFields.FromJson<Point>(JsonFields.ToJson(new Point { X = value }));
        // Compared as bits because -0f and 0f are equal as numbers. A lost sign would otherwise
        // pass unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.X));
    }

    [Fact]
    public void Hand_written_data_may_name_enum_values()
    {
        // Names are accepted only on the way in; the writer itself puts out the number, here 7.
        Assert.Equal(Kind.Rifle, JsonFields.FromJson<Derived>("{\"Weapon\":\"Rifle\"}").Weapon);
    }

    /// <summary>
    /// In the expected places $ is the root, a dot leads to a field and brackets hold an index from
    /// zero. In the Path row the first point is good and the second is not, which gives
    /// $.Path[1].Y. Text that breaks off has no such path and reports a line instead.
    /// </summary>
    [Theory]
    [InlineData("{\"Cost\":12,", "line 1")]
    [InlineData("{\"LevelKey\":5}", "$.LevelKey: expected a string, found the number 5")]
    [InlineData("{\"Cost\":\"five\"}", "$.Cost: expected an int")]
    [InlineData("{\"Cost\":2.5}", "$.Cost: expected an int")]
    [InlineData("{\"Path\":[{\"X\":1},{\"Y\":true}]}", "$.Path[1].Y: expected a number, found true")]
    [InlineData("{\"Weapon\":\"Cannon\"}", "$.Weapon: expected a Kind value")]
    [InlineData("{\"Offset\":[1,2,3]}", "$.Offset: expected an object {x, y, z}")]
    [InlineData("{\"Position\":{\"$ref\":\"Static Data/P\"}}", "$.Position.$ref")]
    [InlineData("[1]", "$: expected an object for Derived")]
    public void Bad_input_fails_with_the_place_in_the_message(string json, string expected)
    {
        var e = Assert.Throws<JsonFieldsException>(() => JsonFields.FromJson<Derived>(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_unknown_template_address_reads_as_null_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // One stale address must not make the whole record unreadable, so this gives null and a
        // warning where the cases above throw.
        var back = JsonFields.FromJson<Derived>("{\"Prefab\":\"Json/NoSuchTemplate\"}");
        Assert.Null(back.Prefab);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Json/NoSuchTemplate"));
    }

    /// <summary>
    /// The dictionary is not written itself, although it is public. The callbacks copy it to and
    /// from two arrays, in which entry i of one belongs to entry i of the other.
    /// </summary>
    public sealed class Table : ISerializationCallbackReceiver
    {
        public Dictionary<string, int> Live = new();
        [SerializeField] private string[] _keys = Array.Empty<string>();
        [SerializeField] private int[] _values = Array.Empty<int>();

        public void OnBeforeSerialize()
        {
            // Keys and Values of an unchanged dictionary come in the same order, which is what
            // keeps the two arrays in step.
            _keys = Live.Keys.ToArray();
            _values = Live.Values.ToArray();
        }

        public void OnAfterDeserialize()
        {
            // Add throws on a key that is already there, so whatever Live held before the read has
            // to go first.
            Live.Clear();
            for (int i = 0; i < _keys.Length; i++) Live.Add(_keys[i], _values[i]);
        }
    }

    [Fact]
    public void Callback_receivers_store_live_state_through_their_fields()
    {
        var table = new Table { Live = { ["a"] = 1, ["b"] = 2 } };
        string json = JsonFields.ToJson(table);
        Assert.Equal("{\"_keys\":[\"a\",\"b\"],\"_values\":[1,2]}", json);
        Assert.Equal(table.Live, JsonFields.FromJson<Table>(json).Live);
    }

    /// <summary>
    /// An absent record is written as a default one, so even a Node whose Next is null leads to
    /// another Node, and that to another, without end. The writer stops this with its depth limit.
    /// </summary>
    public sealed class Node
    {
        public Node? Next;
    }

    [Fact]
    public void A_reused_record_writer_gives_the_text_of_to_json_every_time_even_after_a_failed_write()
    {
        var writer = new JsonRecordWriter();
        var record = new Derived { LevelKey = "\u00e9t\u00e9 \"quoted\"", Speed = 0.1f, Upgrades = new() { Kind.Rifle } };
        Assert.Equal(JsonFields.ToJson(record), writer.Write(record).ToString());
        // This write fails after part of the text is already out. The next Write on the same
        // writer has to start clean.
        Assert.Throws<JsonFieldsException>(() => writer.Write(new Node()));
        record.Speed = 1e-45f;
        // Makes the record longer and adds awkward floats, so the shorter default record written
        // next would show any leftover text.
        record.Path.Add(new Point { Y = -0f, Z = float.NaN });
        Assert.Equal(JsonFields.ToJson(record), writer.Write(record).ToString());
        // Shorter text after longer: nothing of the earlier write is left over.
        Assert.Equal(DerivedGolden, writer.Write(new Derived()).ToString());
        Assert.Equal(DerivedGolden, System.Text.Encoding.UTF8.GetString(writer.WriteUtf8(new Derived())));
        Assert.Equal(JsonFields.ToJson(record, pretty: true), new JsonRecordWriter(pretty: true).Write(record).ToString());
    }

    [Fact]
    public void A_record_that_contains_itself_fails_clearly_instead_of_overflowing()
    {
        var e = Assert.Throws<JsonFieldsException>(() => JsonFields.ToJson(new Node()));
        // A stack overflow would end the whole test process, so the depth limit has to turn it
        // into an exception that can be caught.
        Assert.Contains("deeper than", e.Message);
    }

    public sealed class Swatch
    {
        public string Name = "";
    }

    public sealed class Painted
    {
        public Swatch? Paint = new() { Name = "red" };
    }

    [Fact]
    public void A_type_registered_as_addressed_is_written_as_its_address_even_after_earlier_use()
    {
        // This check has to come before the registration, which stays in force for later calls. It
        // also makes a plan for Painted that treats Swatch as a plain record, and the registration
        // must replace that plan.
        Assert.Equal("{\"Paint\":{\"Name\":\"red\"}}", JsonFields.ToJson(new Painted()));
        var known = new Swatch { Name = "blue" };
        // The first function turns an object into its address, the second an address into an
        // object, or null when it does not know it.
        JsonFields.RegisterAddressedType<Swatch>(s => "swatch:" + s.Name, a => a == "swatch:blue" ? known : null);

        Assert.Equal("{\"Paint\":\"swatch:red\"}", JsonFields.ToJson(new Painted()));
        Assert.Same(known, JsonFields.FromJson<Painted>("{\"Paint\":\"swatch:blue\"}").Paint);
        Assert.Null(JsonFields.FromJson<Painted>("{\"Paint\":\"\"}").Paint);
    }
}
