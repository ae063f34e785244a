namespace Beatkeeper.Game.Tests.Devtools;

/// <summary>The developer switches are process-wide flags: tests that set or read them run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeveloperSwitchCollection
{
    public const string Name = "Developer switches";
}
