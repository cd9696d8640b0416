namespace Fletch.Desktop.Tests;

/// <summary>
/// The tests that build or play a scene in the test host itself. The game's components reach
/// each other through static singletons, so two scenes at once would steal each other's; these
/// run one at a time, after the tests that run in parallel and on their own. Tests that start
/// the executable or a window run it in a child process and stay out of this collection.
/// </summary>
[CollectionDefinition(nameof(InProcessScenes), DisableParallelization = true)]
public sealed class InProcessScenes
{
}
