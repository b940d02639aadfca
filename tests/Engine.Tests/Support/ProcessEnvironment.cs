namespace Kerbside.Engine.Tests.Support;

/// <summary>Tests that change process-wide state (environment variables, class-wide fields) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "Process environment";
}
