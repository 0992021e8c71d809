namespace Pitlane.Game.Tests.Online;

/// <summary>The online flows share the controller's process-wide instance, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineCollection
{
    public const string Name = "online";
}
