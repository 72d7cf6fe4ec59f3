using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Quillmarsh.Services;

/// <summary>Why an export could not be counted: a text key of the language table, its values, and the byte it happened at.</summary>
public sealed record AnalysisError(string Key, long Position, params object[] Args);

/// <summary>
/// Records cut out of the export, copied side by side into one pooled buffer: for each, the player's key and
/// the bytes of the record's object (or no bytes for a value that is no object). Batches go round between the
/// reader and the counting threads, so the memory in use stays the same however large the export is.
/// </summary>
internal sealed class RecordBatch
{
    public const int MaxRecords = 512;
    public const int TargetBytes = 256 * 1024;

    public byte[] Data = ArrayPool<byte>.Shared.Rent(TargetBytes * 2);
    public int Used;
    public int Count;
    /// <summary>Index of the batch's first record in the export's order.</summary>
    public long FirstIndex;
    public readonly int[] UidStart = new int[MaxRecords], UidLength = new int[MaxRecords];
    public readonly int[] RecordStart = new int[MaxRecords], RecordLength = new int[MaxRecords];

    public bool IsFull => Count == MaxRecords || Used >= TargetBytes;

    public void Reset(long firstIndex)
    {
        Used = 0;
        Count = 0;
        FirstIndex = firstIndex;
    }

    public void AddUid(ReadOnlySpan<byte> uid)
    {
        UidStart[Count] = Append(uid);
        UidLength[Count] = uid.Length;
    }

    /// <summary>Completes the entry begun by <see cref="AddUid"/>; an empty record marks a value that is no object.</summary>
    public void AddRecord(ReadOnlySpan<byte> record, bool isObject)
    {
        RecordStart[Count] = Append(record);
        RecordLength[Count] = isObject ? record.Length : -1;
        Count++;
    }

    public ReadOnlySpan<byte> Uid(int i) => Data.AsSpan(UidStart[i], UidLength[i]);
    public ReadOnlySpan<byte> Record(int i) => Data.AsSpan(RecordStart[i], Math.Max(RecordLength[i], 0));

    private int Append(ReadOnlySpan<byte> bytes)
    {
        if (Used + bytes.Length > Data.Length)
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(Data.Length * 2, Used + bytes.Length));
            Data.AsSpan(0, Used).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(Data);
            Data = bigger;
        }
        int at = Used;
        bytes.CopyTo(Data.AsSpan(at));
        Used += bytes.Length;
        return at;
    }
}

/// <summary>
/// Reads an export ({"Users": {key: record, ...}, ...}) as a stream, never whole: it checks the JSON as it goes
/// and hands each record on, cut out as bytes, for other threads to parse and count. The first fault ends the
/// read with an <see cref="AnalysisError"/> naming where it is: text that is not JSON, a file cut off before
/// its end, no "Users" object, or a single record larger than any real record could be.
/// </summary>
internal sealed class AnalysisExportReader
{
    public const int MaxRecordBytes = 64 * 1024 * 1024;

    private readonly Stream stream;
    private byte[] buf;
    private int len;
    private int readerStart;
    private long bufFileOffset;
    private bool eof;
    private JsonReaderState state;
    // the start of the record being cut out, kept in the buffer across refills; -1 when none
    private int pin = -1;
    private long bytesRead;

    public AnalysisExportReader(Stream stream, int bufferSize = 1 << 20)
    {
        this.stream = stream;
        buf = new byte[Math.Max(bufferSize, 16)];
    }

    /// <summary>How many bytes of the file have been read so far (for a progress bar, from any thread).</summary>
    public long BytesRead => Interlocked.Read(ref bytesRead);

    private sealed class TooLarge : Exception { }

    /// <summary>Reads to the end, passing full batches to <paramref name="post"/> and taking empty ones from <paramref name="take"/>.</summary>
    public AnalysisError? Run(Func<long, RecordBatch> take, Action<RecordBatch> post, CancellationToken ct)
    {
        ReadMore();
        // nothing but white space (or nothing at all) is an empty export, not a cut-off one
        if (eof && buf.AsSpan(0, len).IndexOfAnyExcept(" \t\r\n"u8) < 0) return new AnalysisError("Analysis_ErrorEmpty", 0);
        var r = new Utf8JsonReader(buf.AsSpan(0, len), eof, state);
        long index = 0;
        RecordBatch batch = take(0);
        try
        {
            if (!Next(ref r)) return new AnalysisError("Analysis_ErrorEmpty", 0);
            if (r.TokenType != JsonTokenType.StartObject) return new AnalysisError("Analysis_ErrorNoUsers", Offset(ref r), Offset(ref r));
            bool sawUsers = false;
            while (true)
            {
                if (!Next(ref r)) return CutOff();
                if (r.TokenType == JsonTokenType.EndObject) break;
                bool isUsers = !sawUsers && r.ValueTextEquals("Users"u8);
                if (!Next(ref r)) return CutOff();
                if (!isUsers)
                {
                    if (!SkipValue(ref r)) return CutOff();
                    continue;
                }
                if (r.TokenType != JsonTokenType.StartObject) return new AnalysisError("Analysis_ErrorUsersNotObject", Offset(ref r), Offset(ref r));
                sawUsers = true;
                while (true)
                {
                    if (!Next(ref r)) return CutOff();
                    if (r.TokenType == JsonTokenType.EndObject) break;
                    // the key is copied before the record is cut out: a refill may move the buffer under it
                    if (r.ValueIsEscaped) batch.AddUid(Encoding.UTF8.GetBytes(r.GetString()!));
                    else batch.AddUid(r.ValueSpan);
                    if (!Next(ref r)) return CutOff();
                    if (r.TokenType == JsonTokenType.StartObject)
                    {
                        pin = readerStart + (int)r.TokenStartIndex;
                        while (!r.TrySkip())
                            if (!Refill(ref r)) return CutOff();
                        int end = readerStart + (int)r.BytesConsumed;
                        batch.AddRecord(buf.AsSpan(pin, end - pin), isObject: true);
                        pin = -1;
                    }
                    else
                    {
                        if (!SkipValue(ref r)) return CutOff();
                        batch.AddRecord(default, isObject: false);
                    }
                    index++;
                    if (batch.IsFull)
                    {
                        ct.ThrowIfCancellationRequested();
                        post(batch);
                        batch = take(index);
                    }
                }
            }
            // nothing may follow the export's object; the reader itself refuses a second value
            if (Next(ref r)) return new AnalysisError("Analysis_ErrorNotJson", Offset(ref r), 1, 1, Offset(ref r));
            if (!sawUsers) return new AnalysisError("Analysis_ErrorNoUsers", Offset(ref r), Offset(ref r));
            if (batch.Count > 0) post(batch);
            return null;
        }
        catch (TooLarge)
        {
            return new AnalysisError("Analysis_ErrorTooLarge", bufFileOffset + Math.Max(pin, 0), bufFileOffset + Math.Max(pin, 0), MaxRecordBytes / (1024 * 1024));
        }
        catch (JsonException e)
        {
            if (eof && EndsEarly()) return CutOff();
            long at = Offset(ref r);
            return new AnalysisError("Analysis_ErrorNotJson", at, Line(e.LineNumber), Column(e.BytePositionInLine), at);
        }
    }

    private static long Line(long? zeroBased) => (zeroBased ?? 0) + 1;
    private static long Column(long? zeroBased) => (zeroBased ?? 0) + 1;

    private AnalysisError CutOff() => new("Analysis_ErrorCutOff", bufFileOffset + len, bufFileOffset + len);

    private long Offset(ref Utf8JsonReader r) => bufFileOffset + readerStart + r.BytesConsumed;

    /// <summary>
    /// After a fault in the last block: reads the rest again as if more could follow. If that finds nothing
    /// wrong, the text was sound so far and simply stops, so the file was cut off rather than broken.
    /// </summary>
    private bool EndsEarly()
    {
        var probe = new Utf8JsonReader(buf.AsSpan(readerStart, len - readerStart), isFinalBlock: false, state);
        try
        {
            while (probe.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The next token, reading on as needed; false only at the clean end of the data.</summary>
    private bool Next(ref Utf8JsonReader r)
    {
        while (!r.Read())
            if (!Refill(ref r)) return false;
        return true;
    }

    private bool SkipValue(ref Utf8JsonReader r)
    {
        if (r.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return true;
        while (!r.TrySkip())
            if (!Refill(ref r)) return false;
        return true;
    }

    /// <summary>Moves the unread part (and a pinned record) to the front, reads more behind it, and resumes the reader.</summary>
    private bool Refill(ref Utf8JsonReader r)
    {
        if (eof) return false;
        state = r.CurrentState;
        int consumed = readerStart + (int)r.BytesConsumed;
        int from = pin >= 0 ? Math.Min(pin, consumed) : consumed;
        int remain = len - from;
        if (from == 0 && len == buf.Length)
        {
            // one record fills the whole buffer: make room for it, up to a size no real record comes near
            if (buf.Length >= MaxRecordBytes) throw new TooLarge();
            Array.Resize(ref buf, Math.Min(buf.Length * 2, MaxRecordBytes));
        }
        else if (from > 0)
        {
            System.Buffer.BlockCopy(buf, from, buf, 0, remain);
        }
        bufFileOffset += from;
        len = remain;
        readerStart = consumed - from;
        if (pin >= 0) pin -= from;
        ReadMore();
        r = new Utf8JsonReader(buf.AsSpan(readerStart, len - readerStart), eof, state);
        return true;
    }

    private void ReadMore()
    {
        while (len < buf.Length && !eof)
        {
            int n = stream.Read(buf, len, buf.Length - len);
            if (n == 0) eof = true;
            len += n;
            Interlocked.Add(ref bytesRead, n);
        }
    }
}

/// <summary>Spare batches for the reader, so a count recycles the same few buffers from start to end.</summary>
internal sealed class RecordBatchPool
{
    private readonly ConcurrentBag<RecordBatch> spare = new();

    public RecordBatch Take(long firstIndex)
    {
        if (!spare.TryTake(out var b)) b = new RecordBatch();
        b.Reset(firstIndex);
        return b;
    }

    public void Give(RecordBatch b) => spare.Add(b);

    public void ReturnAll()
    {
        while (spare.TryTake(out var b)) ArrayPool<byte>.Shared.Return(b.Data);
    }
}
