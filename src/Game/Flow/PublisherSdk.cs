using Fletch.Engine.Core;

namespace Fletch.Game.Flow;

/// <summary>
/// Stand-in for the publisher's advertising and analytics SDK, which is not part of this build:
/// its set-up call only says so in the log.
/// </summary>
public sealed class PublisherSdk
{
    public void SetUp(Log log) => log.Info("publisher SDK: not part of this build, set-up skipped");
}
