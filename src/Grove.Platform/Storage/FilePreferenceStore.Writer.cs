/*
 * Runs the store's single background thread, which turns queued values and backups into disk
 * writes. Callers queue work under gate and wake the thread; it takes one item at a time, releases
 * gate for the disk work, then retakes it to record the result. A waiting backup goes before the
 * next key, even in the middle of a round. Each key's outcome lands in finished, where
 * TryTakeWrite collects it.
 */
using System.Text;

namespace Grove.Platform;

public sealed partial class FilePreferenceStore
{
    /// <summary>
    /// The caller must hold gate, or PulseAll throws. The thread starts with the first request.
    /// </summary>
    private void WakeWriter()
    {
        if (writer == null)
        {
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "preference writer" };
            writer.Start();
        }

        Monitor.PulseAll(gate);
    }

    private void WriteLoop()
    {
        while (true)
        {
            var key = "";
            LaterText value = default;
            (string Name, IReadOnlyDictionary<string, string> Values)? backup = null;
            bool mayRotate;
            lock (gate)
            {
                while (pending.Count == 0 && round.Count == 0 && pendingBackups.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (round.Count == 0)
                {
                    StartRound();
                }

                if (pendingBackups.Count > 0)
                {
                    backup = pendingBackups.Dequeue();
                    mayRotate = false;
                }
                else if (round.Count > 0)
                {
                    (key, value) = round.Dequeue();
                    mayRotate = !keptAside.Contains(key);
                }
                else
                {
                    // Reached only when stopping with nothing left, so queued work is still
                    // written after a stop is asked.
                    return;
                }

                // Set under the same lock as the dequeue, so Flush never sees empty queues while
                // an item is still in hand.
                writing = true;
            }

            if (backup is var (name, values))
            {
                backups.Write(name, values, time.GetUtcNow());
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }

                continue;
            }

            string? error = null;
            try
            {
                // The text is made here, on this thread, so a failure to make it can also become
                // the key's error.
                stored.Write(key, PreferenceText.Encode(value.Make()), mayRotate);
            }
            catch (EncoderFallbackException ex)
            {
                error = "the text cannot be stored: " + ex.Message;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
            {
                error = ex.Message;
            }

            lock (gate)
            {
                if (error == null)
                {
                    // Only a successful write clears the mark; after a failure the next attempt
                    // still must not rotate.
                    keptAside.Remove(key);
                }

                // Told before the write counts as done, so that whoever flushed finds its outcome.
                Finished(key, error);
                writing = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Moves every key waiting into the round, in the order their newest values were asked for. Under gate.</summary>
    private void StartRound()
    {
        while (pending.Count > 0)
        {
            var (key, value) = First(pending);
            pending.Remove(key);
            round.Enqueue((key, value));
        }
    }

    /// <summary>The key whose newest value was asked for first.</summary>
    private static (string, LaterText) First(Dictionary<string, (LaterText Value, long Asked)> values)
    {
        // Setting a key again renews its number: A asked at 0 and again at 5 comes after B asked
        // at 3.
        KeyValuePair<string, (LaterText Value, long Asked)>? first = null;
        foreach (var pair in values)
        {
            if (first == null || pair.Value.Asked < first.Value.Value.Asked)
            {
                first = pair;
            }
        }

        return first is { } found ? (found.Key, found.Value.Value) : throw new InvalidOperationException("nothing to write");
    }

    /// <summary>
    /// Called with gate held, so the lock order is gate, then finished.
    /// </summary>
    private void Finished(string key, string? error)
    {
        lock (finished)
        {
            if (!finished.TryGetValue(key, out var queue))
            {
                queue = new Queue<PreferenceWrite>();
                finished.Add(key, queue);
            }

            queue.Enqueue(new PreferenceWrite(key, error));
        }
    }
}
