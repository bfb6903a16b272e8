/*
 * Streams a file of JSON lines through one pooled buffer and hands each event line to a callback
 * as a small EventLine value. Read cuts the bytes at newlines and carries an unfinished tail over
 * to the next read; Take passes each whole line to Parse, which walks the JSON tokens and sorts
 * the line into event, call or damaged. Calls and damaged lines only raise counts in the returned
 * Tally. The parsing helpers share one Utf8JsonReader by reference, and a helper that consumes a
 * value must leave it on that value's last token, or the loops above it would lose their place.
 */
using System.Buffers;
using System.Text.Json;

namespace Gobble.Report;

/// <summary>The events a play report counts; everything else is <see cref="Other"/>.</summary>
public enum ReportEvent
{
    /// <summary>
    /// Events of this kind still reach the callback and count in Tally.Events, so PlayData can take
    /// their day and session although they move no funnel.
    /// </summary>
    Other,
    SessionStart,
    LevelStart,
    LevelCompleted,
    LevelFailed,
    RewardedShow,
}

/// <summary>What a play report takes from one event line of an analytics file.</summary>
/// <param name="Day">The UTC day of the line's time, as a day number (<see cref="DateOnly.DayNumber"/>); -1 when unknown.</param>
/// <param name="Level">"level_number": the player's level index; -1 when absent.</param>
/// <param name="WinTime">"win_time": the seconds left at a win; NaN when absent.</param>
public readonly record struct EventLine(ReportEvent Event, int Day, int Level, int SessionId, float WinTime);

/// <summary>
/// Reads an analytics SDK stand-in's file (one JSON object a line) as a stream: a line at a time from a reused buffer,
/// nothing kept but what the caller takes. Lines that are not event objects (calls, damaged or overlong lines) are
/// counted and passed over.
/// </summary>
public static class AnalyticsLog
{
    /// <summary>Longest line read; longer ones are passed over (an event line is a few hundred bytes).</summary>
    public const int MAX_LINE_BYTES = 64 * 1024;

    /// <summary>What reading one file found besides the events.</summary>
    public readonly record struct Tally(long Events, long Calls, long Skipped);

    public static Tally Read(string path, Action<EventLine> onEvent)
    {
        // FileShare.ReadWrite allows reading while another handle has the file open for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16, FileOptions.SequentialScan);
        return Read(stream, onEvent);
    }

    /// <summary>
    /// The caller keeps ownership of the stream, which is read from its current position and left
    /// open. The callback runs synchronously in line order; an exception from it ends the read,
    /// after the buffer has been returned.
    /// </summary>
    public static Tally Read(Stream stream, Action<EventLine> onEvent)
    {
        // The buffer holds at least 128 KiB and a carried tail stays under 64 KiB, so every read
        // has free space to fill. That matters because a read of 0 bytes is taken as the end of
        // the stream.
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 17);
        long events = 0, calls = 0, skipped = 0;
        try
        {
            var filled = 0;
            // True while the current line has already lost its beginning. When its newline or the
            // end of the stream arrives, the line counts once as skipped.
            var overlong = false;
            while (true)
            {
                var read = stream.Read(buffer, filled, buffer.Length - filled);
                var end = filled + read;
                var start = 0;
                int found;
                while ((found = buffer.AsSpan(start, end - start).IndexOf((byte)'\n')) >= 0)
                {
                    if (overlong) skipped++;
                    else Take(buffer.AsSpan(start, found));
                    overlong = false;
                    start += found + 1;
                }
                if (read == 0)
                {
                    // The last line may lack a newline; its bytes are still in the buffer from the
                    // earlier reads.
                    if (overlong) skipped++;
                    else if (start < end) Take(buffer.AsSpan(start, end - start));
                    break;
                }
                filled = end - start;
                // Only an unfinished tail is measured: 70,000 bytes without a newline pass the
                // limit of 65,536, so they are dropped and the line is marked.
                if (filled >= MAX_LINE_BYTES)
                {
                    // The rest of this line is dropped as it arrives.
                    overlong = true;
                    filled = 0;
                }
                else
                {
                    // Moves the tail to the front, where the next read appends to it. BlockCopy
                    // copes with overlapping ranges.
                    Buffer.BlockCopy(buffer, start, buffer, 0, filled);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return new Tally(events, calls, skipped);

        void Take(ReadOnlySpan<byte> line)
        {
            // Windows line ends are accepted, and a blank line raises none of the counts.
            line = line.TrimEnd((byte)'\r');
            if (line.IsEmpty) return;
            switch (Parse(line, out var e))
            {
                case LineKind.Event:
                    events++;
                    // This call lies outside Parse's try block, so an exception from the callback
                    // is not mistaken for a damaged line.
                    onEvent(e);
                    break;
                case LineKind.Call:
                    calls++;
                    break;
                default:
                    skipped++;
                    break;
            }
        }
    }

    private enum LineKind
    {
        Damaged,
        Event,
        Call,
    }

    /// <summary>
    /// The content of e means something only with LineKind.Event; otherwise it is the default,
    /// whose Day and Level are 0 and not -1.
    /// </summary>
    private static LineKind Parse(ReadOnlySpan<byte> line, out EventLine e)
    {
        e = default;
        try
        {
            var reader = new Utf8JsonReader(line, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return LineKind.Damaged;
            ReportEvent? name = null;
            var isCall = false;
            int day = -1, level = -1, session = 0;
            var winTime = float.NaN;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("time"u8))
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.String) day = DayOf(reader.ValueSpan);
                }
                else if (reader.ValueTextEquals("name"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.String) return LineKind.Damaged;
                    name = EventOf(ref reader);
                }
                else if (reader.ValueTextEquals("call"u8))
                {
                    isCall = true;
                    reader.Read();
                    // Skip passes over a whole object or array and does nothing on a plain value.
                    reader.Skip();
                }
                else if (reader.ValueTextEquals("parameters"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        // The key has to be matched before the next Read, which moves the reader
                        // from the property name to its value.
                        var key = Key(ref reader);
                        reader.Read();
                        if (key == ParameterKey.None)
                        {
                            reader.Skip();
                            continue;
                        }
                        if (ValueOf(ref reader) is not { } v) continue;
                        switch (key)
                        {
                            // The range tests keep the casts to int defined; a number outside them
                            // leaves the earlier value in place. A fraction is cut toward zero, so
                            // 7.9 gives level 7.
                            case ParameterKey.Level when v is >= int.MinValue and <= int.MaxValue:
                                level = (int)v;
                                break;
                            case ParameterKey.Session when v is >= int.MinValue and <= int.MaxValue:
                                session = (int)v;
                                break;
                            case ParameterKey.WinTime when double.IsFinite(v):
                                winTime = (float)v;
                                break;
                        }
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            // The name decides: a line with both a name and a call is an event, and one with
            // neither is damaged.
            if (name is not { } eventName) return isCall ? LineKind.Call : LineKind.Damaged;
            e = new EventLine(eventName, day, level, session, winTime);
            return LineKind.Event;
        }
        catch (JsonException)
        {
            // Broken or cut-off JSON and nesting deeper than 16 levels end here, so a bad line
            // costs only itself.
            return LineKind.Damaged;
        }
        catch (InvalidOperationException)
        {
            return LineKind.Damaged;
        }
    }

    private enum ParameterKey
    {
        None,
        Level,
        Session,
        WinTime,
    }

    private static ParameterKey Key(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("level_number"u8) ? ParameterKey.Level
        : reader.ValueTextEquals("session_id"u8) ? ParameterKey.Session
        : reader.ValueTextEquals("win_time"u8) ? ParameterKey.WinTime
        : ParameterKey.None;

    private static ReportEvent EventOf(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("level_start"u8) ? ReportEvent.LevelStart
        : reader.ValueTextEquals("level_completed"u8) ? ReportEvent.LevelCompleted
        : reader.ValueTextEquals("level_failed"u8) ? ReportEvent.LevelFailed
        : reader.ValueTextEquals("rewarded_show"u8) ? ReportEvent.RewardedShow
        : reader.ValueTextEquals("session_start"u8) ? ReportEvent.SessionStart
        : ReportEvent.Other;

    /// <summary>The number of a parameter written as {"kind": ..., "value": n}; null for anything else.</summary>
    private static double? ValueOf(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        double? value = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isValue = reader.ValueTextEquals("value"u8);
            reader.Read();
            // The last numeric "value" wins. Skipping other members whole lets the loop stop at
            // the wrapper's own closing brace.
            if (isValue && reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var number)) value = number;
            else reader.Skip();
        }
        return value;
    }

    /// <summary>The day of a time written as "yyyy-MM-dd..." (the stand-ins write UTC); -1 when it is not one.</summary>
    private static int DayOf(ReadOnlySpan<byte> text)
    {
        // Only the first ten bytes count; the time of day and any offset after them are not
        // applied.
        if (text.Length < 10 || text[4] != '-' || text[7] != '-') return -1;
        var year = Digits(text[..4]);
        var month = Digits(text.Slice(5, 2));
        var day = Digits(text.Slice(8, 2));
        // The order of the tests matters, because DaysInMonth throws for a year or month out of
        // range. A -1 from Digits fails the same tests, and "2023-02-29" gives -1 because that
        // month has 28 days.
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return -1;
        return new DateOnly(year, month, day).DayNumber;
    }

    /// <summary>
    /// Gives -1 at the first byte that is not a digit, signs and spaces included. "2024" builds up
    /// as 2, 20, 202, 2024; callers pass at most four bytes, so n cannot overflow.
    /// </summary>
    private static int Digits(ReadOnlySpan<byte> text)
    {
        var n = 0;
        foreach (var c in text)
        {
            if (c is < (byte)'0' or > (byte)'9') return -1;
            n = n * 10 + (c - '0');
        }
        return n;
    }
}
