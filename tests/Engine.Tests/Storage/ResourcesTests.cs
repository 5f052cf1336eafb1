/*
 * Checks how Resources turns JSON files below a content folder into linked objects, and how it
 * refuses bad ones. The constructor starts a runtime on a folder of its own and registers the
 * asset classes; a test then lays down files with Write and loads them back, the nested classes
 * being the shapes those files describe. Loaded records belong to the runtime that is current, so
 * many checks rest on instance identity. Dispose clears the cache, ends the runtime and removes
 * the folder.
 */
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    public class TrainSet { public string Name = ""; }

    public class Level
    {
        public string LevelKey = "";
        public TrainSet? Trains;
        public Template? Station;
    }

    /// <summary>
    /// Deriving from Level lets one folder show both sides of the type filter: a request for Level
    /// also takes a BossLevel, while a request for BossLevel leaves a plain Level out.
    /// </summary>
    public class BossLevel : Level { public int BossHp; }

    /// <summary>
    /// Left out of the registered types: entries are nested objects whose type follows from the
    /// Levels field, so their JSON carries no "$type".
    /// </summary>
    public class LevelEntry
    {
        public int Number;
        public Level? LevelStaticData;
    }

    public class LevelCollection { public LevelEntry[] Levels = Array.Empty<LevelEntry>(); }

    public class Portal
    {
        public string Name = "";
        public Portal? Other;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so even the rows of one theory get separate
    /// folders and cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelvar-resources-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _runtime;

    public ResourcesTests()
    {
        _runtime = new EngineRuntime(new EngineOptions { ContentPath = _root, DataPath = Path.Combine(_root, "data") });
        Resources.ClearCache();
        // "$type" values are looked up among the registered names, which is why "Nope" in the
        // bad-file rows counts as unknown.
        foreach (var t in new[] { typeof(TrainSet), typeof(Level), typeof(BossLevel), typeof(LevelCollection), typeof(Portal) }) ResourceTypes.Register(t);
    }

    public void Dispose()
    {
        Resources.ClearCache();
        _runtime.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Creates the parent folders as needed and replaces an existing file, which the bad-file test
    /// relies on to change the content between two loads.
    /// </summary>
    private void Write(string path, string json)
    {
        string file = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void Links_resolve_to_one_instance_and_folder_loads_take_only_the_requested_type()
    {
        var station = EngineRuntime.Templates.Register("Resources/Station", () => new GameObject("station"));
        Write("Static Data/Trains.json", "{\"$type\":\"TrainSet\",\"Name\":\"Freight\"}");
        // Desert is written first and also sorts first by LevelKey, so the expected order Forest,
        // Desert can only come from the file names, A before B.
        Write("Static Data/Levels/B Desert.json",
            "{\"$type\":\"BossLevel\",\"LevelKey\":\"Desert\",\"Trains\":{\"$ref\":\"Static Data/Trains\"},\"BossHp\":900}");
        Write("Static Data/Levels/A Forest.json",
            "{\"$type\":\"Level\",\"LevelKey\":\"Forest\",\"Trains\":{\"$ref\":\"Static Data/Trains\"},\"Station\":\"Resources/Station\"}");
        // The comment and the trailing comma are deliberate: the reader must accept both. Desert
        // is listed first, so entry 0 here pairs with levels[1] in the checks.
        Write("Static Data/Levels/LevelCollection.json", """
            {
              "$type": "LevelCollection",
              // play order differs from file order
              "Levels": [
                { "Number": 1, "LevelStaticData": { "$ref": "Static Data/Levels/B Desert" } },
                { "Number": 2, "LevelStaticData": { "$ref": "Static Data/Levels/A Forest" } },
              ]
            }
            """);
        // Neither this level nor the text file may turn up below: a folder load stays out of
        // subfolders and skips files that are not assets.
        Write("Static Data/Levels/Old/C Swamp.json", "{\"$type\":\"Level\",\"LevelKey\":\"Swamp\"}");
        Write("Static Data/Levels/readme.txt", "not an asset");

        // Loaded ahead of the folder, so both levels first come in through links; LoadAll must
        // then hand back those same instances, not second copies.
        var collection = Resources.Load<LevelCollection>("Static Data/Levels/LevelCollection")!;
        var levels = Resources.LoadAll<Level>("Static Data/Levels");

        Assert.Equal(new[] { "Forest", "Desert" }, levels.Select(l => l.LevelKey));
        Assert.Same(levels[1], collection.Levels[0].LevelStaticData);
        Assert.Same(levels[0], collection.Levels[1].LevelStaticData);
        Assert.Same(levels[0].Trains, levels[1].Trains);
        Assert.Same(Resources.Load<TrainSet>("Static Data/Trains"), levels[0].Trains);
        Assert.Same(station, levels[0].Station);
        Assert.Equal(900, Assert.Single(Resources.LoadAll<BossLevel>("Static Data/Levels")).BossHp);
        Assert.Same(collection, Assert.Single(Resources.LoadAll<LevelCollection>("Static Data/Levels")));
        Assert.Empty(Resources.LoadAll<Level>("Static Data/Nowhere"));
    }

    [Fact]
    public void Each_run_has_its_own_records_and_a_later_run_reads_the_files_again()
    {
        Write("Static Data/Trains.json", "{\"$type\":\"TrainSet\",\"Name\":\"Freight\"}");
        var mine = Resources.Load<TrainSet>("Static Data/Trains")!;
        // The edit exists only in memory, so "Edited" marks the shared record and "Freight" one
        // read anew from the file.
        mine.Name = "Edited";
        Assert.Same(mine, Resources.Load<TrainSet>("Static Data/Trains"));

        // The second runtime becomes current on its own thread only. The result is checked after
        // Join, on the test thread, where xUnit can catch a failure.
        TrainSet? other = null;
        var thread = new Thread(() =>
        {
            using var beside = new EngineRuntime(new EngineOptions { ContentPath = _root, DataPath = Path.Combine(_root, "data") });
            other = Resources.Load<TrainSet>("Static Data/Trains");
        });
        thread.Start();
        thread.Join();
        Assert.Equal("Freight", other!.Name);

        using (new EngineRuntime(new EngineOptions { ContentPath = _root, DataPath = Path.Combine(_root, "data") }))
            Assert.Equal("Freight", Resources.Load<TrainSet>("Static Data/Trains")!.Name);
        // The runtime built above took over this thread, so _runtime has to be made current again
        // before its own records, edit included, can be reached.
        _runtime.MakeCurrent();
        Assert.Same(mine, Resources.Load<TrainSet>("Static Data/Trains"));
    }

    [Fact]
    public void Assets_that_link_each_other_in_a_loop_share_instances()
    {
        Write("Static Data/A.json", "{\"$type\":\"Portal\",\"Name\":\"A\",\"Other\":{\"$ref\":\"Static Data/B\"}}");
        Write("Static Data/B.json", "{\"$type\":\"Portal\",\"Name\":\"B\",\"Other\":{\"$ref\":\"Static Data/A\"}}");
        // Reading A needs B, which needs A before A is complete. The link back has to find the A
        // already under way, or the two would load each other without end.
        var a = Resources.Load<Portal>("Static Data/A")!;
        Assert.Equal("B", a.Other!.Name);
        Assert.Same(a, a.Other.Other);
        Assert.Same(a.Other, Resources.Load<Portal>("Static Data/B"));
    }

    /// <summary>
    /// Each row pairs file content with a piece of the expected message; null means no file is
    /// written. In the last row the file links to itself: Trains wants a TrainSet, but the target
    /// is the Level being read.
    /// </summary>
    [Theory]
    [InlineData(null, "no such file")]
    [InlineData("{\"$type\":\"Level\",\"LevelKey\":", "line 1")]
    [InlineData("[]", "top level must be an object")]
    [InlineData("{\"LevelKey\":\"x\"}", "has no \"$type\"")]
    [InlineData("{\"$type\":\"Nope\"}", "unknown \"$type\": \"Nope\"")]
    [InlineData("{\"$type\":\"Level\",\"$type\":\"TrainSet\"}", "given twice")]
    [InlineData("{\"$type\":\"TrainSet\"}", "is a TrainSet, not a Level")]
    [InlineData("{\"$type\":\"Level\",\"LevelKey\":7}", "at $.LevelKey: expected a string")]
    [InlineData("{\"$type\":\"Level\",\"Trains\":{\"$ref\":\"Static Data/Missing\"}}", "at $.Trains.$ref: bad \"$ref\" \"Static Data/Missing\": Resource \"Static Data/Missing\"")]
    [InlineData("{\"$type\":\"Level\",\"Trains\":{\"$ref\":\"Static Data/Bad\"}}", "is a Level, not a TrainSet")]
    public void Bad_files_name_the_file_and_do_not_stay_cached(string? content, string expected)
    {
        if (content != null) Write("Static Data/Bad.json", content);

        var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<Level>("Static Data/Bad"));
        Assert.Contains(Path.Combine("Static Data", "Bad.json"), e.Message);
        Assert.Contains(expected, e.Message);

        // A failed load must leave nothing behind, so the same path gives the corrected content
        // without a ClearCache.
        Write("Static Data/Bad.json", "{\"$type\":\"Level\",\"LevelKey\":\"fixed\"}");
        Assert.Equal("fixed", Resources.Load<Level>("Static Data/Bad")!.LevelKey);
    }

    [Theory]
    [InlineData("../Outside")]
    [InlineData("Static Data/../../Outside")]
    public void A_link_may_not_lead_out_of_the_content_folder(string target)
    {
        // The target is a real, well-formed TrainSet beside the content folder, and both spellings
        // lead to it: "Static Data/.." is the folder itself, and one more ".." its parent. The
        // refusal therefore cannot come from a file that does not exist.
        string outside = Path.Combine(Path.GetDirectoryName(_root)!, "Outside.json");
        File.WriteAllText(outside, "{\"$type\":\"TrainSet\",\"Name\":\"stolen\"}");
        try
        {
            Write("Static Data/Level.json", $"{{\"$type\":\"Level\",\"Trains\":{{\"$ref\":\"{target}\"}}}}");

            var e = Assert.Throws<ResourceLoadException>(() => Resources.Load<Level>("Static Data/Level"));
            Assert.Contains("outside the content folder", e.Message);
            Assert.Contains("$.Trains.$ref", e.Message);
            Assert.Throws<ResourceLoadException>(() => Resources.Load<TrainSet>(target));
        }
        finally { File.Delete(outside); }
    }
}
