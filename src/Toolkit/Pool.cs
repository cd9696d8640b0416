namespace Fletch.Toolkit;

/// <summary>
/// The hand-out every pool of the game shares: its idle copies wait in a list, front first; a
/// hand-out takes the front one, and only when none waits makes a new copy and counts it.
/// </summary>
public static class Pool
{
    /// <summary>
    /// Takes the first idle copy out of <paramref name="idle"/>; when the list is empty, makes one
    /// with <paramref name="copy"/> and adds one to <paramref name="copies"/>. Pass a static lambda
    /// over <paramref name="state"/> kept in a field made with the pool (a lambda first runs, and
    /// allocates, where it is written): then a hand-out allocates nothing.
    /// </summary>
    public static T Take<T, TState>(List<T> idle, TState state, Func<TState, T> copy, ref int copies)
    {
        if (idle.Count > 0)
        {
            var first = idle[0];
            idle.RemoveAt(0);
            return first;
        }
        var made = copy(state);
        copies++;
        return made;
    }
}
