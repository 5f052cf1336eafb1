/*
 * Checks the desktop analytics and social services on a headless host. Analytics events are
 * reported and then read back from the files on disk, which shows both the line format and how the
 * file is rotated at its size limit. The social service is checked through the events and
 * activations it keeps in memory, after a step has completed its initialisation.
 */
using System.Text.Json;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Desktop_analytics_appends_one_json_line_per_event_to_the_data_folder()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var sdk = new DesktopAnalyticsSdk();
        // The quotes, the boolean and the number would show up an event written without escaping
        // or with its values turned into strings.
        sdk.Report("video_ads_watch", new Dictionary<string, object>
        {
            ["ad_type"] = "rewarded", ["placement"] = "x \"quoted\"", ["connection"] = true, ["level"] = 3,
        });
        sdk.Report("game_start");
        sdk.Flush();

        var lines = File.ReadAllLines(Path.Combine(Application.PersistentDataPath, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal("video_ads_watch", doc.RootElement.GetProperty("event").GetString());
        var p = doc.RootElement.GetProperty("params");
        Assert.Equal("x \"quoted\"", p.GetProperty("placement").GetString());
        Assert.True(p.GetProperty("connection").GetBoolean());
        Assert.Equal(3, p.GetProperty("level").GetInt32());
        Assert.True(logs.Contains("game_start"));
    }

    [Fact]
    public void The_events_file_is_rotated_at_its_limit_keeping_one_older_file()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // At some 50 bytes or more a line, 400 events come to about 20,000 bytes, several times
        // the limit, so older files must be replaced more than once.
        var sdk = new DesktopAnalyticsSdk(maxFileBytes: 4096);
        for (int i = 0; i < 400; i++) sdk.Report("level_finish", new Dictionary<string, object> { ["level_number"] = i });

        var current = new FileInfo(sdk.FilePath);
        var older = new FileInfo(sdk.OlderFilePath);
        Assert.True(current.Length < 4096 + 100, $"{current.Length} bytes");
        // The older file has reached the limit, so rotation comes after it fills up; the extra 100
        // bytes leave room for the line that crossed it.
        Assert.InRange(older.Length, 4096, 4096 + 100);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(sdk.FilePath)!, "analytics*").Length);
        // Nothing in between is lost: the older file ends where the current one begins.
        int lastOlder = JsonDocument.Parse(File.ReadLines(older.FullName).Last()).RootElement.GetProperty("params").GetProperty("level_number").GetInt32();
        int firstCurrent = JsonDocument.Parse(File.ReadLines(current.FullName).First()).RootElement.GetProperty("params").GetProperty("level_number").GetInt32();
        Assert.Equal(lastOlder + 1, firstCurrent);
        Assert.Equal(399, JsonDocument.Parse(File.ReadLines(current.FullName).Last()).RootElement.GetProperty("params").GetProperty("level_number").GetInt32());
    }

    [Fact]
    public void Social_sdk_initialises_on_the_main_thread_and_records_events()
    {
        using var host = new HeadlessHost();
        var social = new DesktopSocialSdk();
        int inits = 0;
        social.Initialize(() => inits++);
        // Initialisation completes in the host's next step, not inside the call.
        Assert.False(social.IsInitialized);
        host.Step();
        Assert.True(social.IsInitialized);
        Assert.Equal(1, inits);
        social.Activate();
        social.LogAppEvent("GameClosed", 12.5f, new Dictionary<string, object> { ["level"] = 2 });
        Assert.Equal(1, social.Activations);
        Assert.Equal(12.5f, Assert.Single(social.Events).ValueToSum);
    }
}
