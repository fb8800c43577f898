/*
 * Runs an action on a value, then returns that value for chaining.
 */
namespace Grove.Game.Tests;

internal static class HarnessExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
