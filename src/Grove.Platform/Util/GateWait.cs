namespace Grove.Platform;

/// <summary>Waiting on a lock's monitor, woken by its pulses, until something holds or a deadline passes.</summary>
internal static class GateWait
{
    /// <summary>
    /// Takes <paramref name="gate"/> and waits until <paramref name="done"/> holds (checked under the lock,
    /// after every pulse); false if the timeout ran out first.
    /// </summary>
    public static bool Until(object gate, Func<bool> done, TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (!done())
            {
                var left = until - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
            }
        }

        return true;
    }
}
