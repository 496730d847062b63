namespace EndToEnd.Tests.NewGame;

/// <summary>The new-game tests each pack the whole client: one at a time, so they do not pack over each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NewGameCollection
{
    public const string Name = "new game";
}
