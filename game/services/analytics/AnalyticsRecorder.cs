using System.Threading;
using System.Collections.Concurrent;
using System.Text;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>Where the analytics manager's reports go.</summary>
public interface IAnalyticsBackend
{
    /// <summary>Takes one report; returns at once and never throws.</summary>
    void Record(AnalyticsRecord record);
}

/// <summary>
/// The game's own analytics layer. Each report becomes one JSON line appended to "analytics.jsonl" in
/// the data folder and, with a collector set, is queued (in "analytics_queue.jsonl", bounded) and
/// posted in batches, retried with a growing wait while the collector fails or the device is offline.
/// The caller only formats the line and queues it; files and the network are handled on background
/// tasks, so a slow disk or a hanging collector never holds a frame.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsBackend, IDisposable
{
    public const string RecordFileName = "analytics.jsonl";
    public const string QueueFileName = "analytics_queue.jsonl";

    /// <summary>The record file moves to ".1" beyond this size.</summary>
    public const long MaxRecordBytes = 32L << 20;

    private readonly ConcurrentQueue<string> _pending = new();
    private readonly SemaphoreSlim _writeSignal = new(0);
    private readonly SemaphoreSlim _sendSignal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _progress = new();
    private readonly AnalyticsSettings _settings;
    private readonly ICollectorSender? _sender;
    private readonly Uri? _collector;
    private readonly Func<bool> _isOnline;
    private readonly Task _writer;
    private readonly Task? _delivery;
    private long _recorded;
    private long _written;
    private bool _recordFailed;
    private bool _recordChecked;
    private int _failures;
    private long _delivered;
    private volatile bool _disposed;

    /// <param name="dataDirectory">Folder of the record and queue files; null keeps everything in memory.</param>
    /// <param name="settings">Collector and delivery settings.</param>
    /// <param name="sender">Replaces the HTTP sender (tests); used whenever given, even without an address.</param>
    /// <param name="isOnline">Replaces the device's connection state (tests).</param>
    public AnalyticsRecorder(string? dataDirectory, AnalyticsSettings? settings = null, ICollectorSender? sender = null, Func<bool>? isOnline = null)
    {
        _settings = settings ?? new AnalyticsSettings();
        if (!string.IsNullOrWhiteSpace(dataDirectory))
        {
            RecordPath = System.IO.Path.Combine(dataDirectory, RecordFileName);
            QueuePath = System.IO.Path.Combine(dataDirectory, QueueFileName);
        }
        _collector = _settings.CollectorUri();
        _sender = sender ?? (_collector != null ? new HttpCollectorSender(_collector, _settings.CollectorKey, _settings.RequestTimeout) : null);
        bool loopback = _collector?.IsLoopback == true;
        _isOnline = isOnline ?? (() => !_settings.ForceOffline && !DeviceConnection.ForceOffline && (loopback || DeviceConnection.IsOnline));
        if (_sender != null)
        {
            Outbox = new AnalyticsOutbox(QueuePath, _settings.QueueLimit);
            if (_collector != null) Log.Warning("Analytics collector " + AnalyticsSettings.Describe(_collector));
        }
        _writer = Task.Run(WriteLoop);
        if (_sender != null) _delivery = Task.Run(DeliveryLoop);
    }

    /// <summary>The record file, or null without a data folder.</summary>
    public string? RecordPath { get; }

    /// <summary>The collector's queue file, or null without a data folder.</summary>
    public string? QueuePath { get; }

    /// <summary>The lines waiting for the collector; null when nothing is sent out.</summary>
    public AnalyticsOutbox? Outbox { get; }

    /// <summary>Failed deliveries in a row.</summary>
    public int Failures => Volatile.Read(ref _failures);

    /// <summary>Batches the collector accepted.</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    public void Record(AnalyticsRecord record)
    {
        if (_disposed || record == null) return;
        string line;
        try { line = record.ToJsonLine(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi Analytics: " + record.Name + " could not be written: " + e.Message);
            return;
        }
        Interlocked.Increment(ref _recorded);
        _pending.Enqueue(line);
        _writeSignal.Release();
    }

    /// <summary>
    /// Waits until every report recorded so far is in the record file and the queue (not delivered).
    /// Returns false when <paramref name="timeout"/> ran out first.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref _recorded);
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _writer.IsCompleted) return _written >= target;
                Monitor.Wait(_progress, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        Flush(TimeSpan.FromSeconds(2));
        _disposed = true;
        _stop.Cancel();
        try { Task.WaitAll(new[] { _writer }, TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
        (_sender as IDisposable)?.Dispose();
    }

    // ---- background ----------------------------------------------------------------------------

    private async Task WriteLoop()
    {
        try { Outbox?.Load(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi AnalyticsOutbox: " + e.Message); }
        if (Outbox?.Count > 0) _sendSignal.Release();
        var batch = new List<string>();
        while (true)
        {
            try { await _writeSignal.WaitAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            batch.Clear();
            while (_pending.TryDequeue(out var line)) batch.Add(line);
            if (batch.Count > 0)
            {
                try
                {
                    AppendRecord(batch);
                    if (Outbox != null)
                    {
                        Outbox.Add(batch);
                        _sendSignal.Release();
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Analytics: " + e.Message); }
                lock (_progress)
                {
                    _written += batch.Count;
                    Monitor.PulseAll(_progress);
                }
            }
            if (_stop.IsCancellationRequested && _pending.IsEmpty) return;
        }
    }

    private void AppendRecord(List<string> lines)
    {
        if (RecordPath == null) return;
        try
        {
            var sb = new StringBuilder();
            if (!_recordChecked)
            {
                _recordChecked = true;
                // A line torn by a crash or a full disk never parses: cut it off.
                CutTornTail(RecordPath);
                RotateIfLarge();
            }
            foreach (var l in lines) sb.Append(l).Append('\n');
            File.AppendAllText(RecordPath, sb.ToString(), new UTF8Encoding(false));
            if (_recordFailed)
            {
                _recordFailed = false;
                // The failed write may have left half a line before this one.
                _recordChecked = false;
                Log.Warning("Analytics record file is written again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_recordFailed) return;
            _recordFailed = true;
            Log.Error("Lỗi Analytics: the record file " + RecordPath + " cannot be written: " + e.Message);
        }
    }

    private void RotateIfLarge()
    {
        var info = new FileInfo(RecordPath!);
        if (info.Exists && info.Length > MaxRecordBytes) File.Move(RecordPath!, RecordPath + ".1", overwrite: true);
    }

    /// <summary>Cuts the file back to its last complete line (one that ends with a newline).</summary>
    internal static void CutTornTail(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        long end = fs.Length;
        var block = new byte[4096];
        long pos = end;
        while (pos > 0)
        {
            int n = (int)Math.Min(block.Length, pos);
            pos -= n;
            fs.Seek(pos, SeekOrigin.Begin);
            fs.ReadExactly(block, 0, n);
            for (int i = n - 1; i >= 0; i--)
            {
                if (block[i] != (byte)'\n') continue;
                long keep = pos + i + 1;
                if (keep < end) fs.SetLength(keep);
                return;
            }
        }
        fs.SetLength(0);   // not one complete line
    }

    private async Task DeliveryLoop()
    {
        var outbox = Outbox!;
        var stop = _stop.Token;
        bool offlineLogged = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (outbox.Count == 0)
                {
                    await _sendSignal.WaitAsync(stop).ConfigureAwait(false);
                    continue;
                }
                if (!_isOnline())
                {
                    if (!offlineLogged) Log.Warning("Analytics: no connection; " + outbox.Count + " line(s) wait for the collector");
                    offlineLogged = true;
                    await Task.Delay(_settings.RetryMin, stop).ConfigureAwait(false);
                    continue;
                }
                offlineLogged = false;
                var batch = outbox.Peek(_settings.Batch, out long lastId);
                bool ok;
                try
                {
                    // WaitAsync also gives up on a sender that ignores its token.
                    var send = _sender!.SendAsync(batch, stop);
                    ok = await send.WaitAsync(_settings.RequestTimeout, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    if (_failures == 0) Log.Warning("Analytics collector unreachable (" + e.GetType().Name + "); retrying later");
                    ok = false;
                }
                if (ok)
                {
                    outbox.RemoveThrough(lastId);
                    Interlocked.Increment(ref _delivered);
                    Volatile.Write(ref _failures, 0);
                    continue;
                }
                int n = Interlocked.Increment(ref _failures);
                await Task.Delay(_settings.RetryDelay(n), stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Lỗi Analytics: " + e.Message);
                try { await Task.Delay(_settings.RetryMin, stop).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }
}
