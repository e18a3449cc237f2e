namespace Ludo.Game.Tests;

/// <summary>
/// The collection of test classes that touch none of the game's static instances (pure
/// calculations, pictures, sounds): it runs beside the collection that holds every other class.
/// </summary>
[CollectionDefinition(Name)]
public sealed class NothingShared
{
    public const string Name = "nothing static shared";
}
