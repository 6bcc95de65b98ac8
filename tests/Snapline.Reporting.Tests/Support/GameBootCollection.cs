namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// The cases that boot the whole game run one at a time: its behaviours' singletons are the process's. The rest run
/// in parallel, each platform with service clients of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameBootCollection
{
    public const string Name = "The booted game";
}
