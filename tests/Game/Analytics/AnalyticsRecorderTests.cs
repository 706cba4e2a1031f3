/*
 * Follows a report from AnalyticsRecorder.Record to the disk and to the collector. Each report
 * becomes one JSON line that goes into a record file and into a bounded outbox, from which batches
 * are sent and tried again until they are accepted. This work runs apart from the caller, so the
 * tests call Flush before they read the record file and poll with Wait.Until for deliveries. The
 * collector is a scripted sender, or a real HTTP listener on this machine in one test. The last
 * class checks how the stored lines are encoded as OTLP log records.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Analytics;

public class AnalyticsRecorderTests
{
    /// <summary>
    /// A fixed time with a millisecond part and no time zone kind, so a JSON line can be compared
    /// as text: it is written as 2026-03-14T10:00:05.250, with no zone at the end.
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 14, 10, 0, 5, 250);

    private static AnalyticsRecord Ev(string name, params AnalyticsParameter[] p) => new(At, AnalyticsRecordKind.Event, name, p);

    /// <summary>
    /// Settings with waits short enough for back-off and timeouts to play out inside a test: 20,
    /// 40, 80, then 160 ms at most between tries, and 300 ms for a request. Tests that need a full
    /// queue or small batches pass their own limits.
    /// </summary>
    private static AnalyticsSettings Fast(int limit = 5000, int batch = 50) => new()
    {
        MaxQueuedLines = limit,
        BatchSize = batch,
        RetryMin = TimeSpan.FromMilliseconds(20),
        RetryMax = TimeSpan.FromMilliseconds(160),
        RequestTimeout = TimeSpan.FromMilliseconds(300),
    };

    [Fact]
    public void Each_report_is_one_json_line_with_time_kind_name_and_ordered_parameters()
    {
        using var dir = new TempDir();
        // A whole line from before, then one torn by a crash: the torn one is cut off.
        File.WriteAllText(dir.File(AnalyticsRecorder.RecordFileName), "{\"time\":\"2026-03-13\"}\n{\"time\":\"2026-03-13");
        using (var r = new AnalyticsRecorder(dir.Path))
        {
            // Covers each kind of value: the text "1" stays a JSON string, while 300 and 0.5
            // become numbers. JSON has no number for NaN, so it is written as the text "NaN".
            r.Record(Ev("level_start", AnalyticsParameter.Of("name_game_cur", "WackyRun"), AnalyticsParameter.Of("rank", "1"),
                AnalyticsParameter.Of("value", 300L), AnalyticsParameter.Of("revenue", 0.5), AnalyticsParameter.Of("nan", double.NaN)));
            r.Record(new AnalyticsRecord(At, AnalyticsRecordKind.Property, "retent_type", new[] { AnalyticsParameter.Of("value", "3") }));
            // Null parameters are accepted, and the line still gets a "parameters" entry, as the
            // check of the four property names below demands of each new line.
            r.Record(new AnalyticsRecord(At, AnalyticsRecordKind.Attribution, "af_inters_displayed", null));
            // The line break inside the message has to be escaped, or this report would take up
            // two lines of the file and the count of five would be wrong.
            r.Record(Ev("ads_inter_fail", AnalyticsParameter.Of("errormsg", "Display Fail: \"quoted\"\nLỗi")));
            Assert.True(r.Flush(TimeSpan.FromSeconds(5)));
        }
        var lines = File.ReadAllLines(dir.File(AnalyticsRecorder.RecordFileName));
        // One whole line from before plus the four new reports. Had the torn line been left in
        // place, the first new report would have been written onto its end.
        Assert.Equal(5, lines.Length);
        Assert.Equal("{\"time\":\"2026-03-13\"}", lines[0]);
        Assert.Equal("{\"time\":\"2026-03-14T10:00:05.250\",\"kind\":\"event\",\"name\":\"level_start\",\"parameters\":"
            + "{\"name_game_cur\":\"WackyRun\",\"rank\":\"1\",\"value\":300,\"revenue\":0.5,\"nan\":\"NaN\"}}", lines[1]);
        var kinds = lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(kinds, e => Assert.Equal(new[] { "time", "kind", "name", "parameters" }, e.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(new[] { "event", "property", "attribution", "event" }, kinds.Select(e => e.GetProperty("kind").GetString()));
        Assert.Equal("Display Fail: \"quoted\"\nLỗi", kinds[3].GetProperty("parameters").GetProperty("errormsg").GetString());
    }

    [Fact]
    public void Retry_waits_grow_to_their_cap()
    {
        var s = new AnalyticsSettings { RetryMin = TimeSpan.FromSeconds(2), RetryMax = TimeSpan.FromSeconds(30) };
        // No failure means no wait. After that the wait doubles from RetryMin, 2, 4, 8, 16, and
        // the next step of 32 is cut to the cap of 30. For 40 failures the uncapped wait would be
        // 2 to the power of 40 seconds, more than a TimeSpan can hold, so the cap must take hold
        // before that.
        Assert.Equal(new[] { 0.0, 2, 4, 8, 16, 30, 30 }, new[] { 0, 1, 2, 3, 4, 5, 40 }.Select(n => s.RetryDelay(n).TotalSeconds));
    }

    [Fact]
    public void A_failing_collector_is_retried_with_back_off_and_loses_nothing()
    {
        using var t = new TestWorld();
        var sender = ScriptedSender.FailingFirst(3);
        using var r = new AnalyticsRecorder(null, Fast(batch: 4), sender, () => true);
        for (int i = 0; i < 10; i++) r.Record(Ev("e" + i));
        Assert.True(Wait.Until(() => sender.Delivered.Count() == 10));
        // Comparing the full sequence shows that the failed tries neither lost, repeated nor
        // reordered a report.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "e" + i),
            sender.Delivered.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        var attempts = sender.Attempts.ToArray();
        Assert.Equal(new[] { false, false, false }, attempts.Take(3).Select(a => a.Ok));
        // The waits between the failed tries double (20, 40, 80 ms), allowing for timer slack.
        var gaps = attempts.Zip(attempts.Skip(1), (a, b) => (b.At - a.At).TotalMilliseconds).Take(3).ToArray();
        // Each lower bound sits a little under its nominal wait. There is no upper bound, since a
        // busy machine may wake the sender late.
        Assert.True(gaps[0] >= 15 && gaps[1] >= 35 && gaps[2] >= 70, string.Join(", ", gaps));
        // Failures counts failures in a row and not in total: three tries failed, and the success
        // after them set it back to 0.
        Assert.Equal(0, r.Failures);
        Assert.Equal(0, r.Outbox!.Count);
    }

    [Fact]
    public void A_hanging_collector_never_holds_the_caller_or_the_record_file()
    {
        using var t = new TestWorld();
        using var dir = new TempDir();
        // This task never completes, so a try can end only when the recorder itself gives up on
        // it.
        var never = new TaskCompletionSource<bool>();
        var sender = new ScriptedSender((_, _, _) => never.Task);   // ignores its token too
        using var r = new AnalyticsRecorder(dir.Path, Fast(), sender, () => true);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 2000; i++) r.Record(Ev("e" + i, AnalyticsParameter.Of("i", (long)i)));
        watch.Stop();
        // The limit covers all 2000 calls together. A caller held up by just two tries of 300 ms
        // each would already be over it.
        Assert.True(watch.ElapsedMilliseconds < 500, $"recording took {watch.ElapsedMilliseconds} ms");
        // Flush succeeds although nothing has been delivered, so it waits for the record file and
        // not for the collector.
        Assert.True(r.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(2000, File.ReadAllLines(dir.File(AnalyticsRecorder.RecordFileName)).Length);
        // Each try is given up after the request timeout and counted as a failure.
        Assert.True(Wait.Until(() => r.Failures >= 2, 5));
        // Reports stay in the outbox until a send succeeds. The 2000 are below the limit of 5000,
        // so none may be dropped either.
        Assert.Equal(2000, r.Outbox!.Count);
    }

    [Fact]
    public void The_queue_is_bounded_survives_a_restart_and_is_then_delivered()
    {
        using var t = new TestWorld();
        using var dir = new TempDir();
        // This sender would accept the first try, so the empty Attempts list later on proves that
        // the offline answer held the sending back.
        var offline = ScriptedSender.FailingFirst(0);
        using (var r = new AnalyticsRecorder(dir.Path, Fast(limit: 5), offline, () => false))
        {
            for (int i = 0; i < 12; i++) r.Record(Ev("e" + i));
            Assert.True(r.Flush(TimeSpan.FromSeconds(5)));
            // Twelve reports against a limit of five: the oldest seven, e0 to e6, make room for
            // the newer ones. The second run below confirms it by delivering e7 to e11.
            Assert.Equal(5, r.Outbox!.Count);
            Assert.Equal(7, r.Outbox.Dropped);
        }
        Assert.Empty(offline.Attempts);
        // Seven reports were dropped, but the warning may appear only once.
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("queue full"));
        // The queue file holds just what is still to be sent, while the record file keeps all
        // twelve reports, including those dropped from the queue.
        Assert.Equal(5, File.ReadAllLines(dir.File(AnalyticsRecorder.QueueFileName)).Length);
        Assert.Equal(12, File.ReadAllLines(dir.File(AnalyticsRecorder.RecordFileName)).Length);

        var online = ScriptedSender.FailingFirst(0);
        // A new recorder on the same folder stands for the restart. Nothing is recorded in this
        // run, so what it delivers can only come from the queue file.
        using (var r = new AnalyticsRecorder(dir.Path, Fast(limit: 5), online, () => true))
        {
            Assert.True(Wait.Until(() => online.Delivered.Count() == 5));
            Assert.Equal(new[] { "e7", "e8", "e9", "e10", "e11" },
                online.Delivered.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            // Once the queue is empty its file is removed. That may happen shortly after the last
            // delivery, hence the wait.
            Assert.True(Wait.Until(() => !File.Exists(dir.File(AnalyticsRecorder.QueueFileName))));
        }
    }

    [Fact]
    public void A_corrupt_queue_file_is_set_aside_with_one_error_and_its_good_lines_kept()
    {
        using var t = new TestWorld();
        using var dir = new TempDir();
        string queue = dir.File(AnalyticsRecorder.QueueFileName);
        string good1 = Ev("kept1").ToJsonLine(), good2 = Ev("kept2").ToJsonLine();
        // Three bad lines between two good ones: a JSON object cut short, a control character with
        // plain text, and an array, which is valid JSON but not a report. These are the three that
        // the error message counts.
        string original = good1 + "\n{\"time\":\"2026-03-14T10\n\u0001garbage\n[1,2]\n" + good2 + "\n";
        File.WriteAllText(queue, original);
        var sender = ScriptedSender.FailingFirst(0);
        using (var r = new AnalyticsRecorder(dir.Path, Fast(), sender, () => false))
        {
            // The queue file may not have been read yet when the constructor returns, so the test
            // waits for the damaged copy to be set aside before it looks at the count.
            Assert.True(Wait.Until(() => r.Outbox!.SetAsideTo != null));
            Assert.Equal(2, r.Outbox!.Count);
            Assert.Equal(original, File.ReadAllText(r.Outbox.SetAsideTo!));
        }
        Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("3 unreadable line(s)", t.Lines.Single(l => l.Level == LogLevel.Error).Text);
        // After the recorder is closed, the queue file holds only the good lines in their old
        // order. They are still there because the recorder was offline and sent nothing.
        Assert.Equal(new[] { good1, good2 }, File.ReadAllLines(queue));
    }

    [Fact]
    public void An_unwritable_record_file_logs_once_and_delivery_goes_on()
    {
        using var t = new TestWorld();
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(AnalyticsRecorder.RecordFileName));   // a folder where the file should be
        var sender = ScriptedSender.FailingFirst(0);
        using var r = new AnalyticsRecorder(dir.Path, Fast(), sender, () => true);
        r.Record(Ev("a"));
        Assert.True(r.Flush(TimeSpan.FromSeconds(5)));
        // The first Flush makes sure that the failed write is over, so this report meets the same
        // obstacle a second time and shows that the error is not logged again.
        r.Record(Ev("b"));
        Assert.True(r.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(Wait.Until(() => sender.Delivered.Count() == 2));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written"));
    }

    /// <summary>
    /// Plain http is accepted for the two names of this machine and refused for another host, and a
    /// user name and password in the address rule it out even with https. Empty text means that no
    /// collector is set: it gives no address, but no error either.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://collector.example/ingest", true },
        { "http://127.0.0.1:8080/ingest", true },
        { "http://localhost:8080/ingest", true },
        { "http://collector.example/ingest", false },
        { "ftp://collector.example/ingest", false },
        { "https://user:pw@collector.example/ingest", false },
        { "not an address", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_https_or_this_machine_is_used_as_collector(string url, bool used)
    {
        using var t = new TestWorld();
        var uri = new AnalyticsSettings { CollectorUrl = url }.CollectorUri();
        Assert.Equal(used, uri != null);
        Assert.Equal(!used && url.Length > 0, t.Logged(LogLevel.Error, "Lỗi Analytics"));
        // The error for a refused address must not carry the password that was part of it.
        Assert.DoesNotContain(t.Lines, l => l.Text.Contains("pw"));
    }

    [Fact]
    public void Settings_come_from_the_store()
    {
        var store = new PocketParty.Engine.Storage.KeyValueStore();
        Assert.Equal("collector none, offline False", AnalyticsSettings.FromStore(store).ToString());
        store.SetString(AnalyticsSettings.KeyCollectorUrl, " https://c.example/i ");
        store.SetString(AnalyticsSettings.KeyCollectorKey, "k-1");
        store.SetInt(AnalyticsSettings.KeyForceOffline, 1);
        // The spaces around the stored address are gone after loading.
        var s = AnalyticsSettings.FromStore(store);
        Assert.Equal(("https://c.example/i", "k-1", true), (s.CollectorUrl, s.CollectorKey, s.ForceOffline));
        // The offline switch is understood both as the integer 1 and as the text "true".
        store.SetString(AnalyticsSettings.KeyForceOffline, "true");
        Assert.True(AnalyticsSettings.FromStore(store).ForceOffline);
    }

    [Fact]
    public void A_local_http_collector_gets_batches_with_the_key_after_refusing_and_answering_garbage()
    {
        using var t = new TestWorld();
        int port;
        // Port 0 lets the system pick a free port. The probe is closed at once so that the
        // HttpListener, which needs a definite number in its prefix, can use it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var bodies = new List<string>();
        var auth = new List<string?>();
        var server = Task.Run(async () =>
        {
            for (int n = 1; ; n++)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the waiting call throw, and that is how this endless
                // loop ends.
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
                string body = await reader.ReadToEndAsync();
                lock (bodies) { bodies.Add(body); auth.Add(ctx.Request.Headers["Authorization"]); }
                // The status alone decides: 503 and 302 both count as refused, so the batch is
                // sent again, while 200 counts as accepted even with an unreadable answer.
                if (n == 1) ctx.Response.StatusCode = 503;                     // refuses
                else if (n == 2) ctx.Response.StatusCode = 302;                // sends us elsewhere
                else
                {
                    ctx.Response.StatusCode = 200;
                    var junk = Encoding.UTF8.GetBytes("\u0000not json at all");
                    ctx.Response.OutputStream.Write(junk);
                }
                ctx.Response.Close();
            }
        });
        var settings = Fast(batch: 3);
        settings.CollectorUrl = $"http://127.0.0.1:{port}/ingest";
        settings.CollectorKey = "s3cret-key";
        // Raised from the 300 ms of Fast, so that a slow first connection is not counted as a
        // failed try. That would upset the count of requests the checks rely on.
        settings.RequestTimeout = TimeSpan.FromSeconds(5);
        using (var r = new AnalyticsRecorder(null, settings, isOnline: () => true))
        {
            for (int i = 0; i < 5; i++) r.Record(Ev("e" + i));
            // Delivered counts accepted batches, not reports: five reports at three to a batch
            // make two.
            Assert.True(Wait.Until(() => r.Delivered == 2 && r.Outbox!.Count == 0));
        }
        listener.Stop();
        lock (bodies)
        {
            Assert.All(auth, a => Assert.Equal("Bearer s3cret-key", a));
            // OTLP logs over HTTP: one log record per report, its body the report's name.
            var accepted = bodies.Skip(2).SelectMany(b => JsonDocument.Parse(b).RootElement
                    .GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords").EnumerateArray()
                    .Select(r => r.GetProperty("body").GetProperty("stringValue").GetString()).ToArray());
            // The two refused requests are left out above, so each report must appear exactly
            // once, in order, among the accepted ones.
            Assert.Equal(new[] { "e0", "e1", "e2", "e3", "e4" }, accepted);
            Assert.Equal(bodies[0], bodies[2]);   // the refused batch was sent again as it was
        }
        // The key travels in the request header but must not show up in the log, even after
        // refused sends.
        Assert.DoesNotContain(t.Lines, l => l.Text.Contains("s3cret"));
    }
}

/// <summary>
/// Checks the encoder alone, from stored JSON lines to the request body, with no recorder or
/// network in between.
/// </summary>
public class OtlpLogsEncoderTests
{
    [Fact]
    public void Reports_become_log_records_with_their_time_kind_and_typed_parameters()
    {
        // The time is marked as UTC, so the expected value is the same in whatever time zone the
        // test runs: 10:00 UTC is 1773482400 s, followed by nine zeros for the nanoseconds.
        var line = new AnalyticsRecord(new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc), AnalyticsRecordKind.Event, "level_start",
            new[] { AnalyticsParameter.Of("rank", "2"), AnalyticsParameter.Of("money", 300L), AnalyticsParameter.Of("ratio", 0.5) }).ToJsonLine();
        var body = System.Text.Encoding.UTF8.GetString(OtlpLogsEncoder.Encode(new[] { line, "not a report" }, "1.2.3"));
        var root = JsonDocument.Parse(body).RootElement.GetProperty("resourceLogs")[0];
        var resource = root.GetProperty("resource").GetProperty("attributes").EnumerateArray()
            .ToDictionary(a => a.GetProperty("key").GetString()!, a => a.GetProperty("value").GetProperty("stringValue").GetString());
        Assert.Equal("pocket-party", resource["service.name"]);
        Assert.Equal("1.2.3", resource["service.version"]);
        var records = root.GetProperty("scopeLogs")[0].GetProperty("logRecords");
        var r = records[0];
        Assert.Equal("level_start", r.GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Equal("1773482400000000000", r.GetProperty("timeUnixNano").GetString());
        var attrs = r.GetProperty("attributes").EnumerateArray().ToDictionary(a => a.GetProperty("key").GetString()!, a => a.GetProperty("value"));
        // The kind of the report has no field of its own in a log record, so it travels as an
        // attribute beside the parameters.
        Assert.Equal("event", attrs["event.kind"].GetProperty("stringValue").GetString());
        Assert.Equal("2", attrs["rank"].GetProperty("stringValue").GetString());
        // OTLP's JSON form writes 64-bit integers as strings, which is why the money and the time
        // are read as text while the ratio is a real number.
        Assert.Equal("300", attrs["money"].GetProperty("intValue").GetString());
        Assert.Equal(0.5, attrs["ratio"].GetProperty("doubleValue").GetDouble());
        // A line that cannot be read as a report is not dropped: its raw text becomes the body of
        // a record, so the batch keeps one record per line.
        Assert.Equal("not a report", records[1].GetProperty("body").GetProperty("stringValue").GetString());
    }
}
