namespace Velloran.Content.Tests.Script;

/// <summary>The player runs the engine's one world; its tests never overlap with each other or others.</summary>
[CollectionDefinition(kNAME, DisableParallelization = true)]
public sealed class ScriptPlayerCollection
{
    public const string kNAME = "Script player";
}
